using System.Numerics;
using Raylib_cs;

namespace Slidefire.Desktop;

/// <summary>
/// The shaders of the 3D pass: a fixed sun from above-front-left with soft ambient, so the
/// top, front and side of a cube read as three different shades, and the material's emission
/// added on top (a hit flash to white is a flash to white, whatever the light). Both fade far
/// things into the camera's sky horizon.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // Sky light from above keeps faces turned away from the sun from going black.
    private const string LightFunction = """
        float Light(vec3 n, vec3 sunDirection)
        {
            float sun = max(dot(n, -sunDirection), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            return 0.38 + 0.17 * sky + 0.55 * sun;
        }
        """;

    // How far a corner has faded into the horizon, from its distance along the view. Worked out
    // at the corners: across a cube's face or a limb the fade changes by less than a colour step,
    // and pixels are where a software renderer spends its time.
    private const string FogAmount = """
        uniform vec2 fogRange;
        float FogAmount(float depth)
        {
            float k = clamp((depth - fogRange.x) / max(fogRange.y - fogRange.x, 1e-4), 0.0, 1.0);
            return k * k * (3.0 - 2.0 * k);
        }
        """;

    // The level's cubes: a bevel on every face edge, light on the tops (the sun catches the rim),
    // dark on the sides, so a row of cubes reads as blocks and the road as tiles.
    private const string VertexSource = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 eye;
        uniform vec3 viewForward;
        out vec4 litColor;
        out vec2 faceUv;
        out float haze;
        out float rim;
        {{LightFunction}}
        {{FogAmount}}
        void main()
        {
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            litColor = vec4(vertexColor.rgb * Light(n, sunDirection), vertexColor.a) * colDiffuse;
            faceUv = vertexTexCoord;
            rim = n.y > 0.5 ? 1.14 : mix(0.84, 0.74, max(dot(n, sunDirection), 0.0));
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            haze = FogAmount(dot(world.xyz - eye, viewForward));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = $$"""
        #version 330
        in vec4 litColor;
        in vec2 faceUv;
        in float haze;
        in float rim;
        uniform vec4 emission;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec2 e = min(faceUv, 1.0 - faceUv);
            float edge = smoothstep(0.0, 0.07, min(e.x, e.y));
            vec3 rgb = min(litColor.rgb * mix(rim, 1.0, edge) + emission.rgb, vec3(1.0));
            finalColor = vec4(mix(rgb, fogColor, haze), litColor.a);
        }
        """;

    // The batch variant: corners arrive in world space, each with its own colour and, in the
    // tangent slot, its emission; cubes carry face coordinates for the same bevel as the level's,
    // other shapes a face's middle.
    private const string BatchVertexSource = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 eye;
        uniform vec3 viewForward;
        out vec4 litColor;
        out vec2 faceUv;
        out float rim;
        out vec3 glow;
        out float haze;
        {{LightFunction}}
        {{FogAmount}}
        void main()
        {
            vec3 n = normalize(vertexNormal);
            litColor = vec4(vertexColor.rgb * Light(n, sunDirection), vertexColor.a) * colDiffuse;
            faceUv = vertexTexCoord;
            rim = n.y > 0.5 ? 1.14 : mix(0.84, 0.74, max(dot(n, sunDirection), 0.0));
            glow = vertexTangent.rgb;
            haze = FogAmount(dot(vertexPosition - eye, viewForward));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string BatchFragmentSource = $$"""
        #version 330
        in vec4 litColor;
        in vec2 faceUv;
        in float rim;
        in vec3 glow;
        in float haze;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec2 e = min(faceUv, 1.0 - faceUv);
            vec3 rgb = litColor.rgb * mix(rim, 1.0, smoothstep(0.0, 0.07, min(e.x, e.y)));
            finalColor = vec4(mix(min(rgb + glow, vec3(1.0)), fogColor, haze), litColor.a);
        }
        """;

    // The ground fills most of the screen, so all that changes slowly across it (light, colour,
    // the wide sand patches, the fog) is worked out at the corners of its finely cut plane, and
    // only the faint two-unit tiles per pixel.
    private const string GroundVertexSource = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 eye;
        uniform vec3 viewForward;
        out vec4 sand;
        out vec2 tile;
        out float haze;
        {{LightFunction}}
        {{FogAmount}}
        void main()
        {
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec2 p = world.xz;
            float patches = 0.08 * sin(p.x * 0.31 + sin(p.y * 0.23) * 1.7) * sin(p.y * 0.27 + sin(p.x * 0.19) * 1.3);
            sand = vec4(vertexColor.rgb * Light(n, sunDirection) * colDiffuse.rgb * (1.0 + patches), vertexColor.a * colDiffuse.a);
            tile = p * 0.5;
            haze = FogAmount(dot(world.xyz - eye, viewForward));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string GroundFragmentSource = """
        #version 330
        in vec4 sand;
        in vec2 tile;
        in float haze;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            float tiles = mod(floor(tile.x) + floor(tile.y), 2.0);
            finalColor = vec4(mix(min(sand.rgb - 0.02 * tiles * sand.rgb, vec3(1.0)), fogColor, haze), sand.a);
        }
        """;

    /// <summary>Sun direction (the way the light travels), in game axes.</summary>
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(0.45f, -1f, 0.6f));

    private readonly int emissionLocation;
    private readonly int[] eyeLocations = new int[3], forwardLocations = new int[3], fogColorLocations = new int[3], fogRangeLocations = new int[3];

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        emissionLocation = Raylib.GetShaderLocation(Shader, "emission");
        int sun = Raylib.GetShaderLocation(Shader, "sunDirection");
        Raylib.SetShaderValue(Shader, sun, SunDirection, ShaderUniformDataType.Vec3);
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        SetEmission(default);

        BatchShader = Raylib.LoadShaderFromMemory(BatchVertexSource, BatchFragmentSource);
        Raylib.SetShaderValue(BatchShader, Raylib.GetShaderLocation(BatchShader, "sunDirection"), SunDirection, ShaderUniformDataType.Vec3);
        BatchMaterial = Raylib.LoadMaterialDefault();
        BatchMaterial.Shader = BatchShader;

        GroundShader = Raylib.LoadShaderFromMemory(GroundVertexSource, GroundFragmentSource);
        Raylib.SetShaderValue(GroundShader, Raylib.GetShaderLocation(GroundShader, "sunDirection"), SunDirection, ShaderUniformDataType.Vec3);
        GroundMaterial = Raylib.LoadMaterialDefault();
        GroundMaterial.Shader = GroundShader;

        Shader[] all = [Shader, BatchShader, GroundShader];
        for (int i = 0; i < all.Length; i++)
        {
            eyeLocations[i] = Raylib.GetShaderLocation(all[i], "eye");
            forwardLocations[i] = Raylib.GetShaderLocation(all[i], "viewForward");
            fogColorLocations[i] = Raylib.GetShaderLocation(all[i], "fogColor");
            fogRangeLocations[i] = Raylib.GetShaderLocation(all[i], "fogRange");
        }
        SetView(Vector3.Zero, Vector3.UnitZ, null);
    }

    /// <summary>The eye and its forward axis for the fog, and the sky whose horizon the far world fades into (null: no fog).</summary>
    public void SetView(Vector3 eye, Vector3 forward, Slidefire.Engine.SkyLook? sky)
    {
        var range = sky is { } s && s.FogEnd > s.FogStart ? new Vector2(s.FogStart, s.FogEnd) : new Vector2(1e8f, 2e8f);
        var h = sky?.Horizon ?? Slidefire.Engine.Color.White;
        var fog = new Vector3(h.R, h.G, h.B);
        SetFor(Shader, 0, eye, forward, fog, range);
        SetFor(BatchShader, 1, eye, forward, fog, range);
        SetFor(GroundShader, 2, eye, forward, fog, range);
    }

    private void SetFor(Shader shader, int i, Vector3 eye, Vector3 forward, Vector3 fog, Vector2 range)
    {
        Raylib.SetShaderValue(shader, eyeLocations[i], eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, forwardLocations[i], forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogColorLocations[i], fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogRangeLocations[i], range, ShaderUniformDataType.Vec2);
    }

    /// <summary>The shader of <see cref="LitBatch"/>: colour and emission come with each corner.</summary>
    public Shader BatchShader { get; }

    public Material BatchMaterial;

    public Shader Shader { get; }
    public Material Material;

    /// <summary>The shader of <see cref="GroundPainter"/>; its colour is the material's.</summary>
    public Shader GroundShader { get; }

    public Material GroundMaterial;

    public unsafe void SetGroundColor(Slidefire.Engine.Color c) =>
        GroundMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColors.ToRaylib(c);

    public unsafe void SetColor(Slidefire.Engine.Color c) =>
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColors.ToRaylib(c);

    public void SetEmission(Vector4 rgb) => Raylib.SetShaderValue(Shader, emissionLocation, rgb, ShaderUniformDataType.Vec4);

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
        Raylib.UnloadShader(BatchShader);
        Raylib.UnloadShader(GroundShader);
    }
}

internal static class RaylibColors
{
    public static Raylib_cs.Color ToRaylib(Slidefire.Engine.Color c) =>
        new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static Raylib_cs.Color ToRaylib(Slidefire.Engine.Color c, float alphaScale) =>
        new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alphaScale));

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
