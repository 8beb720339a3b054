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
        WarningCount++;
        Write(LogSeverity.Warning, message);
    }

    public static void Error(string message)
    {
        ErrorCount++;
        Write(LogSeverity.Error, message);
        ProblemLogged?.Invoke(message);
    }

    /// <summary>An exception caught by the loop or the async runtime: counted and written with its stack.</summary>
    public static void Exception(Exception e, string? context = null)
    {
        ExceptionCount++;
        Write(LogSeverity.Error, context is null ? e.ToString() : $"[{context}] {e}");
        ProblemLogged?.Invoke(context is null ? e.Message : $"[{context}] {e.Message}");
    }

    public static void Write(LogSeverity severity, string message) => Sink?.Invoke(severity, message);

    /// <summary>A sink writing "[severity] line" to standard error.</summary>
    public static void WriteToStandardError(LogSeverity severity, string message) =>
        Console.Error.WriteLine($"[{severity.ToString().ToLowerInvariant()}] {message}");

    internal static void ResetCounters()
    {
        ErrorCount = WarningCount = ExceptionCount = 0;
        ProblemLogged = null;
    }
}
