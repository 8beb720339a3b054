namespace Slidefire.Engine;

public enum LogSeverity
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>
/// The engine's own log. Every line is counted (the headless report shows errors and
/// exceptions); lines reach a sink only when one is set, e.g. standard error with --verbose.
/// </summary>
public static class EngineLog
{
    /// <summary>Where lines go; null drops them. Called on the main thread.</summary>
    public static Action<LogSeverity, string>? Sink { get; set; }

    /// <summary>Told of every error and exception logged, the game's own included: a bug report keeps the run then.</summary>
    public static Action<string>? ProblemLogged { get; set; }

    public static int ErrorCount { get; private set; }
    public static int WarningCount { get; private set; }
    public static int ExceptionCount { get; private set; }

    public static void Info(string message) => Write(LogSeverity.Info, message);

    public static void Warning(string message)
    {
        if (Hold(HeldKind.Warning, LogSeverity.Warning, message, null)) return;
        WarningCount++;
        Write(LogSeverity.Warning, message);
    }

    public static void Error(string message)
    {
        if (Hold(HeldKind.Error, LogSeverity.Error, message, message)) return;
        ErrorCount++;
        Write(LogSeverity.Error, message);
        ProblemLogged?.Invoke(message);
    }

    /// <summary>An exception caught by the loop or the async runtime: counted and written with its stack.</summary>
    public static void Exception(Exception e, string? context = null)
    {
        string line = context is null ? e.ToString() : $"[{context}] {e}";
        string problem = context is null ? e.Message : $"[{context}] {e.Message}";
        if (Hold(HeldKind.Exception, LogSeverity.Error, line, problem)) return;
        ExceptionCount++;
        Write(LogSeverity.Error, line);
        ProblemLogged?.Invoke(problem);
    }

    public static void Write(LogSeverity severity, string message)
    {
        if (Hold(HeldKind.Plain, severity, message, null)) return;
        Sink?.Invoke(severity, message);
    }

    internal enum HeldKind { Plain, Warning, Error, Exception }

    /// <summary>A line logged on a thread that holds its lines, to be said later on the main thread.</summary>
    public readonly struct HeldLine
    {
        internal HeldLine(HeldKind kind, LogSeverity severity, string message, string? problem)
        {
            Kind = kind;
            Severity = severity;
            Message = message;
            Problem = problem;
        }

        internal HeldKind Kind { get; }
        public LogSeverity Severity { get; }
        public string Message { get; }
        internal string? Problem { get; }
    }

    // The sink, the counters and the problem listeners belong to the main thread: a helper thread's lines wait here.
    [ThreadStatic] private static List<HeldLine>? held;

    private static bool Hold(HeldKind kind, LogSeverity severity, string message, string? problem)
    {
        if (held is not { } lines) return false;
        lines.Add(new HeldLine(kind, severity, message, problem));
        return true;
    }

    /// <summary>
    /// From now on the lines this thread logs are kept in <paramref name="lines"/> instead of being
    /// written or counted; <see cref="Release"/> says them later on the main thread. For a helper
    /// thread's work, whose lines must still reach the log and its counts.
    /// </summary>
    public static void HoldLines(List<HeldLine>? lines) => held = lines;

    /// <summary>Says held lines as if they were logged now, in their order: written, counted, problems told.</summary>
    public static void Release(List<HeldLine> lines)
    {
        foreach (var line in lines)
        {
            switch (line.Kind)
            {
                case HeldKind.Warning:
                    Warning(line.Message);
                    break;
                case HeldKind.Error:
                    Error(line.Message);
                    break;
                case HeldKind.Exception:
                    ExceptionCount++;
                    Write(LogSeverity.Error, line.Message);
                    ProblemLogged?.Invoke(line.Problem ?? line.Message);
                    break;
                default:
                    Write(line.Severity, line.Message);
                    break;
            }
        }
        lines.Clear();
    }

    /// <summary>A sink writing "[severity] line" to standard error.</summary>
    public static void WriteToStandardError(LogSeverity severity, string message) =>
        Console.Error.WriteLine($"[{severity.ToString().ToLowerInvariant()}] {message}");

    internal static void ResetCounters()
    {
        ErrorCount = WarningCount = ExceptionCount = 0;
        ProblemLogged = null;
    }
}
