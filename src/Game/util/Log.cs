using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>Colour names written into the markup as they stand, hence the lower-case members.</summary>
    public enum Colors
    {
        original = 0,
        aqua = 1,
        black = 2,
        blue = 3,
        brown = 4,
        cyan = 5,
        darkblue = 6,
        fuchsia = 7,
        green = 8,
        grey = 9,
        lightblue = 10,
        lime = 11,
        magenta = 12,
        maroon = 13,
        navy = 14,
        olive = 15,
        orange = 16,
        purple = 17,
        red = 18,
        silver = 19,
        teal = 20,
        white = 21,
        yellow = 22,
        LightGreen = 23,
    }

    public enum Style
    {
        Normal = 0,
        Bold = 1,
        Italics = 2,
    }

    /// <summary>
    /// The game's diagnostics. Lines are decorated with colour and style markup; a shipped build
    /// builds them and drops them. A development build (--verbose) sets <see cref="DevelopmentSink"/>.
    /// </summary>
    public static class Log
    {
        /// <summary>Receives every decorated line with its severity; null in the shipped configuration.</summary>
        public static Action<LogSeverity, string>? DevelopmentSink { get; set; }

        /// <summary>Error lines written since start (or <see cref="ResetErrorCount"/>), whether or not a sink is set.</summary>
        public static int ErrorCount { get; private set; }

        /// <summary>Each headless run reports its own errors, not those of a run before it in the process.</summary>
        public static void ResetErrorCount() => ErrorCount = 0;

        public static string StrColored(string message, Colors color) =>
            color == Colors.original ? message : string.Format("<color={0}>{1}</color>", color.ToString(), message);

        public static string StrStyled(string message, Style style) => style switch
        {
            Style.Normal => message,
            Style.Bold => string.Format("<b>{0}</b>", message),
            Style.Italics => string.Format("<i>{0}</i>", message),
            _ => "Style Error",
        };

        public static void Message<T>(T message, Colors color = Colors.original, Style style = Style.Normal, bool isEditorMode = true) =>
            Write(LogSeverity.Info, message, color, style);

        public static void WarningMessage<T>(T message, Colors color = Colors.yellow, Style style = Style.Normal, bool isEditorMode = true) =>
            Write(LogSeverity.Warning, message, color, style);

        public static void ErrorMessage<T>(T message, Colors color = Colors.red, Style style = Style.Normal, bool isEditorMode = true)
        {
            ErrorCount++;
            Write(LogSeverity.Error, message, color, style);
            EngineLog.ProblemLogged?.Invoke(message?.ToString() ?? string.Empty);
        }

        /// <summary>Builds the decorated line: style markup outside, colour markup inside.</summary>
        public static string Decorate<T>(T message, Colors color, Style style) =>
            StrStyled(StrColored(message?.ToString() ?? string.Empty, color), style);

        private static void Write<T>(LogSeverity severity, T message, Colors color, Style style)
        {
            string line = Decorate(message, color, style);
            DevelopmentSink?.Invoke(severity, line);
        }
    }
}
