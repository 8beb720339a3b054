using Slidefire.Engine;
using Slidefire.Platform;

namespace Slidefire.Autoplay;

/// <summary>How a run is set up to be recorded, and how a recording is set up to be played back.</summary>
public static class RunRecording
{
    /// <summary>The header option that keeps the publisher's address: the recorded answers belong to it.</summary>
    public const string PUBLISHER = "publisher";

    /// <summary>
    /// A recorder for a run about to start in the data folder: its seed, the choices that shape its
    /// play and the data folder's files as they are now; the content version is added when it is saved.
    /// </summary>
    public static ReplayRecorder NewRecorder(int seed, Dictionary<string, string> options, string recordedIn) =>
        new(new ReplayHeader
        {
            seed = seed,
            options = options,
            files = ReplayRecorder.SnapshotFolder(DataFolder.Path),
            recordedIn = recordedIn,
        })
        {
            BeforeSave = h =>
            {
                h.options[PUBLISHER] = PublisherServices.BaseUrl ?? "";
                // Taken at the save, not at the start: the fingerprint reads every content file, and the window waits for nothing.
                h.contentVersion = ContentStore.Version;
            },
        };

    /// <summary>
    /// A player for <paramref name="replay"/>: its files go into the data folder, and the publisher's
    /// address is the recorded one (nothing is sent: every answer comes from the recording).
    /// </summary>
    public static ReplayPlayer NewPlayer(Replay replay)
    {
        var player = new ReplayPlayer(replay);
        player.RestoreFiles(DataFolder.Path);
        replay.Header.options.TryGetValue(PUBLISHER, out string? url);
        PublisherServices.BaseUrl = string.IsNullOrEmpty(url) ? null : url;
        return player;
    }

    /// <summary>Whether the recording was made on the content this build ships; the reason when not.</summary>
    public static bool SameContent(Replay replay, out string? problem)
    {
        problem = replay.Header.contentVersion == ContentStore.Version ? null
            : $"it was recorded on other content (version {replay.Header.contentVersion}, this build has {ContentStore.Version})";
        return problem is null;
    }
}
