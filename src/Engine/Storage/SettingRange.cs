using System.Globalization;
using System.Reflection;

namespace Slidefire.Engine;

/// <summary>The values a numeric setting may take; a value read outside them is brought inside, with a line.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SettingRangeAttribute(double min, double max = double.MaxValue) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}

/// <summary>Holds the numeric fields of a settings record to their <see cref="SettingRangeAttribute"/>.</summary>
public static class SettingRanges
{
    /// <summary>Clamps every marked field of <paramref name="record"/>, one log line per value changed; the number changed.</summary>
    public static int Clamp(object record, string fileName)
    {
        int changed = 0;
        foreach (var field in record.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (field.GetCustomAttribute<SettingRangeAttribute>() is not { } range) continue;
            object? value = field.GetValue(record);
            double read = value switch
            {
                float f => f,
                double d => d,
                int i => i,
                long l => l,
                _ => double.NaN,
            };
            if (value is null || (read >= range.Min && read <= range.Max)) continue;
            // Not a number is below every range.
            double kept = double.IsNaN(read) || read < range.Min ? range.Min : range.Max;
            field.SetValue(record, value switch
            {
                float => (object)(float)kept,
                int => (int)kept,
                long => (long)kept,
                _ => kept,
            });
            changed++;
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture,
                "\"{0}\": {1} is {2}, outside {3} to {4}; {5} is used.", fileName, field.Name, value, range.Min, range.Max, kept));
        }
        return changed;
    }
}
