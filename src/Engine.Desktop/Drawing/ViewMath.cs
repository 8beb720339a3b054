using System.Numerics;

namespace Slidefire.Desktop;

/// <summary>
/// View and projection matrices for the window, built in the game's own axes.
///
/// Handedness: the game uses y up, z forward, x right (left-handed). OpenGL's clip space is
/// itself left-handed (x right, y up, depth increasing into the screen), so we never mirror
/// geometry: the view matrix is the inverse of the camera's world matrix, and the projection
/// maps camera-space +z (forward) to increasing depth. A camera looking along +z therefore sees
/// +x on the right, exactly as game code expects. The one visible consequence is the winding:
/// a triangle wound counter-clockwise seen from outside (our meshes' convention) shows up
/// clockwise on screen, so the 3D pass culls GL "front" faces instead of back faces.
///
/// Matrices here use System.Numerics' row-vector convention (p' = p * M); raylib wants the
/// column-vector form, so they are transposed once, at the hand-over (<see cref="ToRaylib"/>).
/// </summary>
public static class ViewMath
{
    /// <summary>World-to-camera matrix for a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
    }

    /// <summary>Perspective projection: vertical field of view in degrees, camera-space +z forward, GL depth range [-1, 1].</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fieldOfViewDegrees, 1f, 179f) * MathF.PI / 360f);
        aspect = aspect > 1e-6f ? aspect : 1f;
        near = MathF.Max(near, 1e-4f);
        if (far <= near) far = near + 1f;
        float depth = far - near;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / depth, 1,
            0, 0, -2f * far * near / depth, 0);
    }

    /// <summary>Orthographic projection showing <paramref name="halfHeight"/> world units above and below the centre.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        halfHeight = MathF.Max(halfHeight, 1e-4f);
        aspect = aspect > 1e-6f ? aspect : 1f;
        if (far <= near) far = near + 1f;
        float depth = far - near;
        return new Matrix4x4(
            1f / (halfHeight * aspect), 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, 2f / depth, 0,
            0, 0, -(far + near) / depth, 1);
    }

    /// <summary>Pixel position (origin top-left, y down, as raylib draws) of a world point; false when behind the camera.</summary>
    public static bool ToScreen(Vector3 world, Matrix4x4 viewProjection, float width, float height, out Vector2 pixel)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (clip.W <= 1e-6f)
        {
            pixel = default;
            return false;
        }
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        pixel = new Vector2((x * 0.5f + 0.5f) * width, (0.5f - y * 0.5f) * height);
        return true;
    }

    /// <summary>The same matrix in the column-vector layout raylib's matrix uniforms expect.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}
