using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Raylib_cs;

namespace Slidefire.DrawingFloor;

/// <summary>
/// The drawing floor: what a bare Raylib-cs program pays a frame for the cubes of the shipped
/// levels the game opens with, drawn the library's fastest way (one static mesh uploaded once,
/// the stock shader, one draw call), in a window of the game's size, uncapped, no antialiasing,
/// in a .NET process like the game's. Its first frame, a bare cleared window, is shown before
/// anything is read. With --game it then runs the game's window autoplay in turns with itself
/// and prints the ratio of the two medians and of the first frames, so a frame's overhead is one
/// command away.
/// </summary>
public static class Program
{
    private const int WarmUpFrames = 10;
    private const string CubeCodes = "WSEDBUXY";

    public static int Main(string[] args)
    {
        int frames = 3000, width = 540, height = 960, rounds = 3;
        string levels = "Home,Level 1,Level 2";
        string? game = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(a + " needs a value");
            switch (a)
            {
                case "--frames": frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--width": width = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--height": height = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--levels": levels = Next(); break;
                case "--rounds": rounds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--game": game = Next(); break;
                case "--draw": return Draw(levels, frames, width, height);
                default:
                    Console.Error.WriteLine("usage: DrawingFloor [--frames N] [--width W --height H] [--levels \"Home,Level 1\"] [--game Slidefire.dll [--rounds N]]");
                    return 2;
            }
        }
        if (game is null) return Draw(levels, frames, width, height);
        return Compare(game, levels, frames, width, height, rounds);
    }

    /// <summary>Floor and game in turns, each in a fresh process, so a busy machine slows both alike.</summary>
    private static int Compare(string game, string levels, int frames, int width, int height, int rounds)
    {
        string self = Environment.ProcessPath ?? "dotnet";
        string selfArgs = Environment.ProcessPath is null || Path.GetFileNameWithoutExtension(self) == "dotnet"
            ? Quote(typeof(Program).Assembly.Location) + " " : "";
        var floorMedians = new List<double>();
        var gameMedians = new List<double>();
        var gameP99s = new List<double>();
        var floorFirst = new List<double>();
        var gameFirst = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            var floor = Run(self, selfArgs + $"--draw --frames {frames} --width {width} --height {height} --levels {Quote(levels)}");
            var played = Run("dotnet", $"{Quote(game)} --autoplay --seed 7 --frames {frames} --uncapped --fps-report --window {width}x{height} --data-dir {Quote(Directory.CreateTempSubdirectory("floor-game").FullName)}");
            if (floor is null || played is null) return 1;
            Console.WriteLine($"round {r + 1}: floor median {floor.Value.Median:0.00} ms, p99 {floor.Value.P99:0.00} ms, first frame {floor.Value.FirstFrame:0} ms; " +
                $"game median {played.Value.Median:0.00} ms, p99 {played.Value.P99:0.00} ms, first frame {played.Value.FirstFrame:0} ms");
            floorFirst.Add(floor.Value.FirstFrame);
            gameFirst.Add(played.Value.FirstFrame);
            floorMedians.Add(floor.Value.Median);
            gameMedians.Add(played.Value.Median);
            gameP99s.Add(played.Value.P99);
        }
        double f = Middle(floorMedians), g = Middle(gameMedians);
        Console.WriteLine($"game / floor: {g / f:0.00} (median of {rounds} rounds: game {g:0.00} ms, floor {f:0.00} ms; game p99 {Middle(gameP99s):0.00} ms)");
        double gf = Middle(gameFirst), ff = Middle(floorFirst);
        Console.WriteLine($"first frame, game / bare window: {gf / ff:0.00} (game {gf:0} ms, bare window {ff:0} ms)");
        return 0;
    }

    private static double Middle(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static string Quote(string s) => "\"" + s + "\"";

    /// <summary>Runs a process and reads its "first frame X ms" and "median X ms, 99th percentile Y ms" lines.</summary>
    private static (double Median, double P99, double FirstFrame)? Run(string file, string arguments)
    {
        var start = new ProcessStartInfo(file, arguments) { RedirectStandardOutput = true, UseShellExecute = false };
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        double first = 0;
        foreach (var line in output.Split('\n'))
        {
            int ff = line.IndexOf("first frame ", StringComparison.Ordinal);
            if (ff >= 0) first = Number(line, ff + 12);
            int m = line.IndexOf("median ", StringComparison.Ordinal);
            int q = line.IndexOf("99th percentile ", StringComparison.Ordinal);
            if (m < 0 || q < 0) continue;
            return (Number(line, m + 7), Number(line, q + 16), first);
        }
        Console.Error.WriteLine($"no frame figures from {file} {arguments} (exit {p.ExitCode}):\n{output}");
        return null;
    }

    private static double Number(string line, int at)
    {
        int end = line.IndexOf(' ', at);
        return double.Parse(line.AsSpan(at, end - at), CultureInfo.InvariantCulture);
    }

    private static int Draw(string levels, int frames, int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "Drawing floor");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(0);
        // The bare window's first frame comes before the levels are read (a cold JSON read costs
        // 25-45 ms): what the game's first frame is held against is a window and nothing else.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(180, 200, 220, 255));
        Raylib.EndDrawing();
        double firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        var cubes = LevelCubes(levels.Split(','));
        var mesh = CubeMesh(cubes);
        Raylib.UploadMesh(ref mesh, false);
        var material = Raylib.LoadMaterialDefault();
        // The game's view: 12 up and 8 behind the start, looking down at 50 degrees.
        var camera = new Camera3D(new Vector3(4f, 12f, 8f), new Vector3(4f, 12f - MathF.Tan(50f * MathF.PI / 180f) * 8f, 0f), Vector3.UnitY, 60f, CameraProjection.Perspective);
        var times = new double[frames];
        var clock = Stopwatch.StartNew();
        long last = clock.ElapsedTicks;
        for (int frame = -WarmUpFrames; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(180, 200, 220, 255));
            Raylib.BeginMode3D(camera);
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            long now = clock.ElapsedTicks;
            if (frame >= 0) times[frame] = (now - last) * 1000.0 / Stopwatch.Frequency;
            last = now;
        }
        Raylib.UnloadMesh(mesh);
        Raylib.CloseWindow();
        Array.Sort(times);
        double median = times[frames / 2], p99 = times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Drawing floor: first frame {firstFrameMs:0} ms after the process started"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Drawing floor ({cubes.Count} cubes of {levels}, {width}x{height}): {frames} frames: median {median:0.00} ms, 99th percentile {p99:0.00} ms"));
        return 0;
    }

    /// <summary>The centres of the level cubes, each level laid after the one before along the road (-z), as the game joins them.</summary>
    internal static List<Vector3> LevelCubes(string[] names)
    {
        var cubes = new List<Vector3>();
        float along = 0f;
        foreach (var name in names)
        {
            string path = Path.Combine(AppContext.BaseDirectory, "Levels", name.Trim() + ".json");
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            float spacing = doc.RootElement.TryGetProperty("spacing", out var s) ? s.GetSingle() : 1.02f;
            var lines = new List<string>();
            foreach (var line in doc.RootElement.GetProperty("map").EnumerateArray()) lines.Add(line.GetString() ?? "");
            // Line l, character c is cell (row c, column l): rows run across (+x), columns back along the road.
            for (int l = 0; l < lines.Count; l++)
            {
                for (int c = 0; c < lines[l].Length; c++)
                {
                    if (!CubeCodes.Contains(lines[l][c])) continue;
                    // The camera of raylib looks down -z; the road runs away from it.
                    cubes.Add(new Vector3(c * spacing, -0.5f, along - (lines.Count - 1 - l) * spacing));
                    if (lines[l][c] == 'D') cubes.Add(new Vector3(c * spacing, 0.5f, along - (lines.Count - 1 - l) * spacing));
                }
            }
            along -= lines.Count * spacing;
        }
        return cubes;
    }

    /// <summary>Every cube's six faces in one indexed mesh, shaded by face so the cubes read as cubes.</summary>
    private static unsafe Mesh CubeMesh(List<Vector3> centres)
    {
        var mesh = new Mesh { VertexCount = centres.Count * 24, TriangleCount = centres.Count * 12 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var pos = mesh.VerticesAs<Vector3>();
        var nor = mesh.NormalsAs<Vector3>();
        var col = mesh.ColorsAs<Color>();
        var idx = mesh.IndicesAs<ushort>();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        int v = 0, t = 0;
        for (int k = 0; k < centres.Count; k++)
        {
            byte tone = (byte)(k % 2 == 0 ? 120 : 100);
            foreach (var n in normals)
            {
                // Two axes across the face, ordered so the face winds counter-clockwise seen from outside.
                var u = new Vector3(n.Y, n.Z, n.X);
                var w = Vector3.Cross(n, u);
                byte shade = (byte)(n.Y > 0 ? tone + 80 : tone);
                int first = v;
                foreach (var (a, b) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
                {
                    pos[v] = centres[k] + (n + a * u + b * w) * 0.5f;
                    nor[v] = n;
                    col[v] = new Color((byte)(shade / 2), shade, (byte)(shade / 3), (byte)255);
                    v++;
                }
                idx[t++] = (ushort)first; idx[t++] = (ushort)(first + 1); idx[t++] = (ushort)(first + 2);
                idx[t++] = (ushort)first; idx[t++] = (ushort)(first + 2); idx[t++] = (ushort)(first + 3);
            }
        }
        return mesh;
    }
}
