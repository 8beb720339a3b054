using System.Runtime.CompilerServices;
using System.Globalization;
using System.Text.Json;

/// <summary>
/// A level file as read, before any rule is applied. The file is JSON:
/// <code>
/// { "note": "...", "spacing": 1.02, "environmentRange": 200, "isHome": false, "levelMap": true,
///   "map": [ "....D....", "....W.E..", ..., "......S.." ] }
/// </code>
/// "map" is the level seen from above, first line at the far end; see <see cref="LevelCellCodes"/>.
/// Character c of line l becomes grid cell (row c, column l), so that rows run across the road
/// (+x) and columns back along it (−z), which is how the spawner lays the grid out.
/// </summary>
public sealed class LevelAsset
{
    public const float DEFAULT_SPACING = 1.02f;

    private static readonly JsonDocumentOptions jsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private readonly List<string> readProblems = new();
    private readonly List<string> mapLines = new();

    private LevelAsset(string name) => Name = name;

    public string Name { get; }
    public string? Note { get; private set; }
    public float Spacing { get; private set; } = DEFAULT_SPACING;
    public float EnvironmentRange { get; private set; }
    public bool IsHome { get; private set; }
    public bool HasLevelMap { get; private set; }

    /// <summary>The "map" lines exactly as written.</summary>
    public IReadOnlyList<string> MapLines => mapLines;

    /// <summary>What kept the file from being read as a level at all (bad JSON, wrong field types).</summary>
    public IReadOnlyList<string> ReadProblems => readProblems;

    /// <summary>True when every map line is as long as the first.</summary>
    public bool IsRectangular
    {
        get
        {
            for (int l = 1; l < mapLines.Count; l++)
                if (mapLines[l].Length != mapLines[0].Length) return false;
            return true;
        }
    }

    /// <summary>Reads a level file. Never throws: whatever is wrong ends up in <see cref="ReadProblems"/>.</summary>
    public static LevelAsset Read(string name, string? text)
    {
        var asset = new LevelAsset(name);
        if (string.IsNullOrWhiteSpace(text))
        {
            asset.readProblems.Add("empty file");
            return asset;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, jsonOptions);
            asset.ReadFields(doc.RootElement);
        }
        catch (JsonException e)
        {
            asset.readProblems.Add("not valid JSON (" + e.Message + ")");
        }
        return asset;
    }

    /// <summary>
    /// The level the game builds from this file, or null when the map is not a rectangle of at
    /// least one line. Unknown codes are read as empty cells; the checker names them.
    /// </summary>
    // Runs a few times a game, always inside a frame of play: compiled optimised at once rather than left at the slow first tier.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public LevelScriptable? ToLevel()
    {
        if (readProblems.Count > 0 || mapLines.Count == 0 || !IsRectangular) return null;
        var level = new LevelScriptable
        {
            Name = Name,
            spacing = Spacing,
            environmentRange = EnvironmentRange,
            isHome = IsHome,
        };
        int rowCount = mapLines[0].Length;
        int columnCount = mapLines.Count;
        for (int i = 0; i < rowCount; i++)
        {
            var row = new RowData();
            row.cellDatas.Capacity = columnCount;
            for (int j = 0; j < columnCount; j++)
            {
                LevelCellCodes.TryGetType(mapLines[j][i], out var type);
                row.cellDatas.Add(new CellData(type));
            }
            level.mapDatas.Add(row);
        }
        if (HasLevelMap) level.levelMap = PaintMap(level);
        return level;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static LevelMap PaintMap(LevelScriptable level)
    {
        int rows = level.RowCount, cols = level.ColumnCount;
        var map = new LevelMap { rows = rows, col = cols, paintableArea = new Paintable[rows, cols] };
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < cols; j++)
                map.paintableArea[i, j] = new Paintable { type = level.mapDatas[i].cellDatas[j].type };
        return map;
    }

    private void ReadFields(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            readProblems.Add("the file is not a JSON object");
            return;
        }
        bool sawMap = false;
        foreach (var field in root.EnumerateObject())
        {
            switch (field.Name)
            {
                case "note":
                    if (field.Value.ValueKind == JsonValueKind.String) Note = field.Value.GetString();
                    else readProblems.Add("\"note\" must be text");
                    break;
                case "spacing":
                    if (TryPositiveNumber(field.Value, out float spacing)) Spacing = spacing;
                    else readProblems.Add("\"spacing\" must be a number above 0");
                    break;
                case "environmentRange":
                    if (field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetSingle(out float range) && float.IsFinite(range)) EnvironmentRange = range;
                    else readProblems.Add("\"environmentRange\" must be a number");
                    break;
                case "isHome":
                    if (TryBool(field.Value, out bool isHome)) IsHome = isHome;
                    else readProblems.Add("\"isHome\" must be true or false");
                    break;
                case "levelMap":
                    if (TryBool(field.Value, out bool hasMap)) HasLevelMap = hasMap;
                    else readProblems.Add("\"levelMap\" must be true or false");
                    break;
                case "map":
                    sawMap = true;
                    ReadMap(field.Value);
                    break;
                default:
                    readProblems.Add("unknown field \"" + field.Name + "\"");
                    break;
            }
        }
        if (!sawMap) readProblems.Add("no \"map\"");
    }

    private void ReadMap(JsonElement map)
    {
        if (map.ValueKind != JsonValueKind.Array)
        {
            readProblems.Add("\"map\" must be a list of lines");
            return;
        }
        int index = 0;
        foreach (var line in map.EnumerateArray())
        {
            index++;
            if (line.ValueKind != JsonValueKind.String)
            {
                readProblems.Add("map line " + index.ToString(CultureInfo.InvariantCulture) + " is not text");
                continue;
            }
            mapLines.Add(line.GetString() ?? string.Empty);
        }
    }

    private static bool TryPositiveNumber(JsonElement value, out float number)
    {
        number = 0;
        return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out number) && float.IsFinite(number) && number > 0;
    }

    private static bool TryBool(JsonElement value, out bool result)
    {
        result = value.ValueKind == JsonValueKind.True;
        return value.ValueKind is JsonValueKind.True or JsonValueKind.False;
    }
}
