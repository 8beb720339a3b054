using System.Globalization;
using Slidefire.Engine;
using Slidefire.Platform;

/// <summary>
/// The network check: a request to the time server that gets any answer means the network works,
/// and the answer's "date" header is the internet time.
/// </summary>
public static class KestrovaNetworkConnection
{
    /// <summary>How long one check may take before it counts as no network.</summary>
    public const float CHECK_TIMEOUT_SECONDS = 10f;

    /// <summary>Only the answer's headers matter; a body past this size is not taken in.</summary>
    public const int MAX_ANSWER_BYTES = 256 * 1024;

    private static string? timeServerAddress;

    /// <summary>The internet time of the last successful check; the largest date and time until then.</summary>
    public static DateTime Today { get; private set; } = DateTime.MaxValue;

    public static bool HasInternet { get; private set; }

    /// <summary>Why the latest check found no network (or an error answer), until one succeeds; null after a good answer.</summary>
    public static string? LastFailure { get; private set; }

    /// <summary>The time server; by default the publisher backend's time check.</summary>
    public static string TimeServerAddress
    {
        get => timeServerAddress ?? PublisherServices.TimeCheckUrl;
        set => timeServerAddress = value;
    }

    public static void CheckInternetConnection(Action<bool> callback) =>
        GetConnection(TimeServerAddress, "date", TimeCheck.For(callback));

    /// <summary>
    /// What a check does with its answer, kept for the last caller: the listener checks every few
    /// seconds with the same callback, and a check must not make new closures each time.
    /// </summary>
    private sealed class TimeCheck
    {
        private static TimeCheck? last;
        private readonly Action<bool> callback;
        private readonly Action<bool, string> done;

        private TimeCheck(Action<bool> callback)
        {
            this.callback = callback;
            done = Done;
        }

        public static Action<bool, string> For(Action<bool> callback)
        {
            if (last is null || !ReferenceEquals(last.callback, callback)) last = new TimeCheck(callback);
            return last.done;
        }

        private void Done(bool connected, string date)
        {
            HasInternet = connected;
            if (connected && DateTime.TryParse(date, CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime now))
            {
                Today = now;
            }
            callback?.Invoke(HasInternet);
        }
    }

    /// <summary>One GET of <paramref name="website"/>: whether any answer came, and the named answer header.</summary>
    public static void GetConnection(string website, string requestedHeader, Action<bool, string> callback)
    {
        // A finished check's operation serves the next one; one still on its way is left alone.
        check = WebRequests.Get(check, website, CHECK_TIMEOUT_SECONDS, MAX_ANSWER_BYTES);
        check.OnCompleted(Answer.For(website, requestedHeader, callback));
    }

    private static WebRequestOperation? check;

    /// <summary>The handling of one check's answer, kept for the last website, header and callback asked with.</summary>
    private sealed class Answer
    {
        private static Answer? last;
        private readonly string website;
        private readonly string requestedHeader;
        private readonly Action<bool, string> callback;
        private readonly Action<WebResponse> handle;

        private Answer(string website, string requestedHeader, Action<bool, string> callback)
        {
            this.website = website;
            this.requestedHeader = requestedHeader;
            this.callback = callback;
            handle = Handle;
        }

        public static Action<WebResponse> For(string website, string requestedHeader, Action<bool, string> callback)
        {
            if (last is null || !ReferenceEquals(last.callback, callback) || !string.Equals(last.website, website, StringComparison.Ordinal) ||
                !string.Equals(last.requestedHeader, requestedHeader, StringComparison.Ordinal))
                last = new Answer(website, requestedHeader, callback);
            return last.handle;
        }

        private void Handle(WebResponse response) => Answered(website, requestedHeader, callback, response);
    }

    private static void Answered(string website, string requestedHeader, Action<bool, string> callback, WebResponse response)
    {
        if (response.Result == WebResult.ConnectionError)
        {
            Failed(website, response.Error ?? "no answer");
            callback?.Invoke(false, string.Empty);
            return;
        }
        if (response.Result == WebResult.Success) Recovered(website);
        else Failed(website, response.Error ?? "HTTP " + response.Code.ToString(CultureInfo.InvariantCulture));
        // An error status or an unreadable body is still an answer.
        string header = string.IsNullOrEmpty(requestedHeader) ? string.Empty : response.GetHeader(requestedHeader) ?? string.Empty;
        callback?.Invoke(true, header);
    }

    // A network that stays away fails every check the same way: said once, and once more when it is back.
    private static void Failed(string website, string reason)
    {
        if (LastFailure == reason) return;
        LastFailure = reason;
        EngineLog.Warning($"The network check at \"{website}\" failed: {reason}.");
    }

    private static void Recovered(string website)
    {
        if (LastFailure is null) return;
        LastFailure = null;
        EngineLog.Info($"The network check at \"{website}\" answers again.");
    }

    public static void GetInternetTime(Action<bool, DateTime> callback) => callback?.Invoke(Today != DateTime.MaxValue, Today);

    /// <summary>Back to "never checked", for tests.</summary>
    internal static void Reset()
    {
        Today = DateTime.MaxValue;
        HasInternet = false;
        LastFailure = null;
        timeServerAddress = null;
    }
}
