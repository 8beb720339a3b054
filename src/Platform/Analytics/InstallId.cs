using System.Security.Cryptography;
using Slidefire.Engine;

namespace Slidefire.Platform;

/// <summary>
/// The install id: 32 random hex digits made once per data folder and kept in its "install-id"
/// file, sent with every analytics event so funnels and returns can be counted per install.
/// Nothing of the machine or the person goes into it; deleting the data folder makes a new one.
/// The run id is made anew for every run of the program.
/// </summary>
public static class InstallId
{
    public const string FILE_NAME = "install-id";

    private static string? forRoot;
    private static string? id;
    private static string session = NewId();

    /// <summary>This data folder's install id, made on first use.</summary>
    public static string Current
    {
        get
        {
            string root = DataFolder.Path;
            if (id is not null && string.Equals(root, forRoot, StringComparison.Ordinal)) return id;
            forRoot = root;
            id = LoadOrMake(Path.Combine(root, FILE_NAME));
            return id;
        }
    }

    /// <summary>This run's id.</summary>
    public static string Session => session;

    private static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    internal static bool IsValid(string? text) => text is { Length: 32 } && text.All(char.IsAsciiHexDigitLower);

    private static string LoadOrMake(string file)
    {
        try
        {
            if (File.Exists(file))
            {
                string text = File.ReadAllText(file).Trim();
                if (IsValid(text)) return text;
                EngineLog.Warning($"Analytics: \"{FILE_NAME}\" does not hold an install id; a new one is made.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Analytics: \"{FILE_NAME}\" cannot be read ({e.Message}); a new install id is made.");
        }
        string made = NewId();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            string temporary = file + ".tmp";
            File.WriteAllText(temporary, made + "\n");
            File.Move(temporary, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Analytics: the install id cannot be kept in \"{FILE_NAME}\" ({e.Message}); this run counts as a new install.");
        }
        return made;
    }

    internal static void Reset()
    {
        forRoot = null;
        id = null;
        session = NewId();
    }
}
