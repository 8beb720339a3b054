using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Slidefire.Tests.Architecture;

/// <summary>
/// Which project may lean on which, and which of the game's folders may use which. Checked twice:
/// in the compiled assemblies (what the code really uses) and in the project files (what a later
/// change could start using without a second thought).
/// </summary>
public class LayerTests
{
    private const string ENGINE = "Slidefire.Engine";
    private const string DESKTOP = "Slidefire.Engine.Desktop";
    private const string PLATFORM = "Slidefire.Platform";
    private const string GAME = "Slidefire.Game";
    private const string AUTOPLAY = "Slidefire.Autoplay";
    private const string TEST_SCENES = "Slidefire.TestScenes";
    private const string RAYLIB = "Raylib-cs";

    private static readonly string[] Ours = { ENGINE, DESKTOP, PLATFORM, GAME, AUTOPLAY, TEST_SCENES, "Slidefire" };

    public static TheoryData<string, string, string[]> Projects => new()
    {
        { ENGINE, "Engine", Array.Empty<string>() },
        { DESKTOP, "Engine.Desktop", new[] { ENGINE, RAYLIB } },
        { PLATFORM, "Platform", new[] { ENGINE } },
        { GAME, "Game", new[] { ENGINE, PLATFORM } },
        { TEST_SCENES, "TestScenes", new[] { ENGINE, PLATFORM, GAME } },
        { AUTOPLAY, "Autoplay", new[] { ENGINE, PLATFORM, GAME, TEST_SCENES } },
    };

    [Theory]
    [MemberData(nameof(Projects))]
    public void A_project_references_only_the_layers_below_it(string assembly, string folder, string[] allowed)
    {
        var compiled = Assembly.Load(assembly).GetReferencedAssemblies()
            .Select(a => a.Name!)
            .Where(n => Ours.Contains(n) || n == RAYLIB);
        Assert.Empty(compiled.Except(allowed));

        var project = XDocument.Load(Path.Combine(SourceRoot, folder, folder + ".csproj"));
        var declared = project.Descendants("ProjectReference").Select(r => AssemblyOfProject((string)r.Attribute("Include")!))
            .Concat(project.Descendants("PackageReference").Select(r => (string)r.Attribute("Include")!).Where(n => n == RAYLIB));
        Assert.Empty(declared.Except(allowed));
    }

    public static TheoryData<string, string> FolderRules => new()
    {
        // The publisher services start the game, they do not know how its scenes are built.
        { "services", "scenes" },
        // The small tools sit under everything; the services use them, not the other way round.
        { "util", "services" },
        // The managers hold the game's assets; the interface reads them.
        { "framework", "interface" },
    };

    [Theory]
    [MemberData(nameof(FolderRules))]
    public void A_game_folder_does_not_use_the_types_of_a_folder_above_it(string user, string used)
    {
        var usedTypes = DeclaredTypes(used).Except(DeclaredTypes(user)).ToHashSet();
        Assert.NotEmpty(usedTypes);
        var uses = new List<string>();
        foreach (string file in SourceFiles(user))
        {
            foreach (Match m in Identifier.Matches(Code(File.ReadAllText(file))))
                if (usedTypes.Contains(m.Value)) uses.Add(Path.GetRelativePath(GameRoot, file) + ": " + m.Value);
        }
        Assert.Empty(uses.Distinct());
    }

    [Fact]
    public void The_folder_check_sees_a_use_through_a_constant()
    {
        // Constants are copied into the caller when compiled, so only the text shows such a use.
        const string text = "// GameBoot here is a comment\nSceneLoader.Load(GameBoot.MAIN_SCENE_INDEX); var s = \"GameBoot\";";
        var seen = Identifier.Matches(Code(text)).Select(m => m.Value).ToList();
        Assert.Single(seen, "GameBoot");
    }

    private static readonly Regex Identifier = new(@"\b[A-Za-z_]\w*\b", RegexOptions.Compiled);
    private static readonly Regex Declaration = new(@"\b(?:class|struct|enum|interface|record)\s+([A-Z]\w*)", RegexOptions.Compiled);
    private static readonly Regex CommentsAndStrings = new(
        @"//[^\n]*|/\*.*?\*/|@""(?:[^""]|"""")*""|\$?""(?:[^""\\\n]|\\.)*""|'(?:[^'\\\n]|\\.)+'",
        RegexOptions.Compiled | RegexOptions.Singleline);

    /// <summary>The text without comments and literals, so a word there is not taken for a use.</summary>
    private static string Code(string text) => CommentsAndStrings.Replace(text, " ");

    private static IEnumerable<string> DeclaredTypes(string folder) =>
        SourceFiles(folder).SelectMany(f => Declaration.Matches(Code(File.ReadAllText(f))).Select(m => m.Groups[1].Value));

    private static IEnumerable<string> SourceFiles(string folder) =>
        Directory.EnumerateFiles(Path.Combine(GameRoot, folder), "*.cs", SearchOption.AllDirectories);

    private static string AssemblyOfProject(string include)
    {
        string path = Path.GetFullPath(Path.Combine(SourceRoot, "x", include.Replace('\\', '/')));
        var name = XDocument.Load(path).Descendants("AssemblyName").FirstOrDefault();
        return name?.Value ?? Path.GetFileNameWithoutExtension(path);
    }

    private static string SourceRoot => Path.GetFullPath(Path.Combine(ThisFolder(), "..", "..", "..", "src"));
    private static string GameRoot => Path.Combine(SourceRoot, "Game");
    private static string ThisFolder([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
