using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Slidefire.App;

/// <summary>
/// Options whose value is checked where it is read, each with its own one-line problem. An option
/// is never a value: "--report --verbose" lacks its file name, it does not report to "--verbose".
/// </summary>
public static class OptionValues
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Option, string> problems = new();

    /// <summary>An option with one value that <paramref name="read"/> turns into <typeparamref name="T"/>, or refuses (null).</summary>
    public static Option<T?> One<T>(string name, string valueName, string description, string problem, Func<string, T?> read)
    {
        var option = new Option<T?>(name)
        {
            Description = description,
            HelpName = valueName,
            Arity = ArgumentArity.ExactlyOne,
        };
        problems.AddOrUpdate(option, problem);
        option.CustomParser = result =>
        {
            string? text = result.Tokens.Count == 1 ? result.Tokens[0].Value : null;
            T? value = text is null || text.StartsWith("--", StringComparison.Ordinal) ? default : read(text);
            if (value is null) result.AddError(problem);
            return value;
        };
        return option;
    }

    public static Option<string?> Text(string name, string valueName, string description, string problem) =>
        One<string>(name, valueName, description, problem, t => string.IsNullOrWhiteSpace(t) ? null : t);

    /// <summary>One of a fixed set of words.</summary>
    public static Option<string?> Word(string name, string valueName, string description, string problem, params string[] allowed) =>
        One<string>(name, valueName, description, problem, t => Array.IndexOf(allowed, t) >= 0 ? t : null);

    public static Option<int?> Whole(string name, string valueName, string description, string problem, int min = int.MinValue, int max = int.MaxValue) =>
        One<int?>(name, valueName, description, problem, t =>
            int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max ? v : null);

    public static Option<bool> Flag(string name, string description) => new(name) { Description = description };

    /// <summary>The first problem of a parse, in the option's own words where it has them.</summary>
    public static string? FirstProblem(ParseResult result)
    {
        // The option's own line says what it needs; the library's line for a missing value does not.
        // It comes first: an option that took the next option as its value leaves that one's value unmatched.
        foreach (var error in result.Errors)
            if (error.SymbolResult is OptionResult { Option: var option } && problems.TryGetValue(option, out string? own)) return own;
        if (result.UnmatchedTokens.Count > 0) return $"unknown option '{result.UnmatchedTokens[0]}'";
        foreach (var error in result.Errors)
        {
            if (error.SymbolResult is CommandResult { Command: var command } && command.Action is null && command.Subcommands.Count > 0)
                return $"{command.Name} needs one of its commands: {string.Join(", ", command.Subcommands.Select(c => c.Name))}";
            return error.Message;
        }
        return null;
    }
}
