using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Economy;

/// <summary>The decorated log lines an action writes, as a development console would receive them.</summary>
internal static class LogLines
{
    public static List<(LogSeverity severity, string line)> During(Action action)
    {
        var lines = new List<(LogSeverity, string)>();
        Log.DevelopmentSink = (severity, line) => lines.Add((severity, line));
        try { action(); }
        finally { Log.DevelopmentSink = null; }
        return lines;
    }
}
