using System.Numerics;
using Raylib_cs;

namespace Slidefire.Desktop;

/// <summary>
/// The one shader of the 3D pass: a fixed sun from above-front-left with soft ambient, so the
/// top, front and side of a cube read as three different shades, and the material's emission
/// added on top (a hit flash to white is a flash to white, whatever the light).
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

    private const string VertexSource = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec3 sunDirection;
        out vec4 litColor;
        {{LightFunction}}
        void main()
        {
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            litColor = vec4(vertexColor.rgb * Light(n, sunDirection), vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 litColor;
        uniform vec4 colDiffuse;
        uniform vec4 emission;
        out vec4 finalColor;
        void main()
        {
            vec4 c = litColor * colDiffuse;
            finalColor = vec4(min(c.rgb + emission.rgb, vec3(1.0)), c.a);
        }
        """;

    // The batch variant: corners arrive in world space, each with its own colour and, in the
    // tangent slot, its emission; the lighting is the same as above.
    private const string BatchVertexSource = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform vec3 sunDirection;
        out vec4 litColor;
        out vec3 glow;
        {{LightFunction}}
        void main()
        {
            litColor = vec4(vertexColor.rgb * Light(normalize(vertexNormal), sunDirection), vertexColor.a);
            glow = vertexTangent.rgb;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string BatchFragmentSource = """
        #version 330
        in vec4 litColor;
        in vec3 glow;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = litColor * colDiffuse;
            finalColor = vec4(min(c.rgb + glow, vec3(1.0)), c.a);
        }
        """;

    /// <summary>Sun direction (the way the light travels), in game axes.</summary>
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(0.45f, -1f, 0.6f));

    private readonly int emissionLocation;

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
    }

    /// <summary>The shader of <see cref="LitBatch"/>: colour and emission come with each corner.</summary>
    public Shader BatchShader { get; }

    public Material BatchMaterial;

    public Shader Shader { get; }
    public Material Material;

    public unsafe void SetColor(Slidefire.Engine.Color c) =>
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColors.ToRaylib(c);

    public void SetEmission(Vector4 rgb) => Raylib.SetShaderValue(Shader, emissionLocation, rgb, ShaderUniformDataType.Vec4);

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
        Raylib.UnloadShader(BatchShader);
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
