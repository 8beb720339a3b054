namespace Slidefire.Engine;

/// <summary>
/// Where every save that did not reach the disk is told: logged (by the writer), said once on
/// standard error, and shown to the player in the window each time it happens.
/// </summary>
public static class SaveProblems
{
    public const string NOTICE_PREFIX = "Progress cannot be saved: ";

    private static readonly Action<string> toStandardError = line => Console.Error.WriteLine(line);

    /// <summary>Where the one line of the first failure goes; standard error unless replaced.</summary>
    public static Action<string> FirstFailureLine { get; set; } = toStandardError;

    /// <summary>Problems told since start: saves that failed, and save files found unusable at load.</summary>
    public static int Count { get; private set; }

    /// <summary>The reason of the first failure, or null.</summary>
    public static string? FirstReason { get; private set; }

    /// <summary>Whether the latest save of the preferences failed (or a save problem came after it).</summary>
    public static bool Failing { get; private set; }

    /// <summary>The reason of the latest failure, or null.</summary>
    public static string? LatestReason { get; private set; }

    public static void Report(string reason)
    {
        Count++;
        Failing = true;
        LatestReason = reason;
        ScreenNotice.Show(NOTICE_PREFIX + reason);
        if (Count > 1) return;
        FirstReason = reason;
        FirstFailureLine("Slidefire: progress cannot be saved: " + reason);
    }

    /// <summary>A save went through: the problems told before are behind us.</summary>
    public static void Saved() => Failing = false;

    internal static void Reset()
    {
        Count = 0;
        Failing = false;
        LatestReason = null;
        FirstReason = null;
        FirstFailureLine = toStandardError;
    }
}
