/*
 * Checks the camera's conversions between screen pixels and world points, its rays, its matrices
 * and the choice of Camera.Main. MakeCamera builds a camera with fixed lens settings on a new
 * scene object, and the tests compare its answers with hand-computed geometry or with a second
 * route to the same point. Screen points have x and y in pixels, with y = 0 at the bottom, and z
 * as the depth along the view direction. Screen size and the set of cameras are static, so the
 * constructor resets the engine before setting the size.
 */
using System.Numerics;
using Slidefire.Engine;

namespace Engine.Tests.Cameras;

public class CameraTests
{
    public CameraTests()
    {
        EngineRuntime.Reset();
        // A portrait screen: the centre is (540, 960) and the width is 0.5625 of the height. The
        // expected numbers below depend on this size.
        ScreenInfo.SetSize(1080, 1920);
    }

    private static Camera MakeCamera(bool ortho, Vector3 position, Vector3 euler)
    {
        var obj = new SceneObject("Cam");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var cam = obj.Add<Camera>();
        // Both lens values are set for either kind of camera; this flag decides which one shapes
        // the view.
        cam.Orthographic = ortho;
        cam.FieldOfView = 60f;
        cam.OrthographicSize = 8f;
        return cam;
    }

    /// <summary>
    /// Columns are orthographic, x, y and depth. Depth 0 appears just for the orthographic camera:
    /// in perspective all pixels meet in one point there, and the way back could not recover x and
    /// y.
    /// </summary>
    public static TheoryData<bool, float, float, float> RoundTrips => new()
    {
        { false, 540f, 960f, 10f },
        { false, 0f, 0f, 3f },
        { false, 1080f, 1920f, 50f },
        { false, 123.5f, 1700f, 0.5f },
        { true, 540f, 960f, 10f },
        { true, 0f, 1920f, 1f },
        { true, 900f, 25f, 0f },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Screen_to_world_and_back_is_the_same_pixel(bool ortho, float x, float y, float depth)
    {
        var cam = MakeCamera(ortho, new Vector3(2f, 9f, -6f), new Vector3(50f, 15f, 0f));
        var screen = new Vector3(x, y, depth);

        var world = cam.ScreenToWorldPoint(screen);
        var back = cam.WorldToScreenPoint(world);

        Assert.Equal(screen.X, back.X, 2);
        Assert.Equal(screen.Y, back.Y, 2);
        Assert.Equal(screen.Z, back.Z, 3);
    }

    [Fact]
    public void Perspective_screen_centre_lies_straight_ahead_and_the_top_edge_at_half_the_field_of_view()
    {
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);

        var centre = cam.ScreenToWorldPoint(new Vector3(540f, 960f, 10f));
        var top = cam.ScreenToWorldPoint(new Vector3(540f, 1920f, 10f));
        var right = cam.ScreenToWorldPoint(new Vector3(1080f, 960f, 10f));

        AssertNear(new Vector3(0, 0, 10), centre);
        // The field of view is vertical, so the top edge lies 30 degrees above the centre: 10 *
        // tan(30°) = 5.774. The right edge follows from the aspect ratio, 5.774 * 0.5625 = 3.248.
        Assert.Equal(10f * MathF.Tan(30f * MathF.PI / 180f), top.Y, 3);
        // x grows to the right of the picture when looking along +z.
        Assert.True(right.X > 0f);
        Assert.Equal(top.Y * 1080f / 1920f, right.X, 3);
    }

    [Fact]
    public void Orthographic_view_spans_twice_its_size_vertically_whatever_the_depth()
    {
        var cam = MakeCamera(true, new Vector3(0, 5, 0), new Vector3(90f, 0f, 0f)); // looking straight down

        // The two points differ in depth on purpose: the height must stay 16, twice the size of 8,
        // while depth moves the point down from the camera's y of 5, to 5 - 20 = -15.
        var bottom = cam.ScreenToWorldPoint(new Vector3(540f, 0f, 0f));
        var top = cam.ScreenToWorldPoint(new Vector3(540f, 1920f, 20f));

        // Looking down, screen up is world +z.
        Assert.Equal(16f, top.Z - bottom.Z, 3);
        Assert.Equal(5f, bottom.Y, 3);
        Assert.Equal(-15f, top.Y, 3);
    }

    [Fact]
    public void A_ray_through_a_pixel_passes_through_the_world_points_behind_it()
    {
        var cam = MakeCamera(false, new Vector3(1, 2, 3), new Vector3(20f, -30f, 0f));
        var pixel = new Vector2(200f, 1500f);

        var ray = cam.ScreenPointToRay(pixel);
        var far = cam.ScreenToWorldPoint(new Vector3(pixel, 40f));

        var toFar = Vector3.Normalize(far - ray.Origin);
        Assert.True(Vector3.Dot(toFar, ray.Direction) > 0.99999f);
        // The ray starts on the near plane, not at the camera's position, so the depth of its
        // origin equals NearClip.
        Assert.Equal(cam.NearClip, cam.WorldToScreenPoint(ray.Origin).Z, 3);
    }

    [Fact]
    public void Projection_matrix_agrees_with_world_to_screen()
    {
        var cam = MakeCamera(false, new Vector3(0, 10, -8), new Vector3(45f, 0f, 0f));
        var world = new Vector3(1.5f, 0.5f, 3f);

        // System.Numerics multiplies row vectors from the left, so the view matrix comes first.
        // The result must be divided by W before it can be compared with pixels.
        var clip = Vector4.Transform(new Vector4(world, 1f), cam.ViewMatrix * cam.ProjectionMatrix);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        var screen = cam.WorldToScreenPoint(world);

        // Maps the range -1 to 1 onto 0 to the screen size; y needs no flip because both run
        // upwards.
        Assert.Equal((ndc.X + 1f) * 0.5f * 1080f, screen.X, 1);
        Assert.Equal((ndc.Y + 1f) * 0.5f * 1920f, screen.Y, 1);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_or_flagged_main()
    {
        var plain = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        Assert.Null(Camera.Main);

        var tagged = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        tagged.Owner.Tag = Camera.MainCameraTag;
        var flagged = MakeCamera(true, Vector3.Zero, Vector3.Zero);
        flagged.IsMain = true;
        // Both cameras qualify, one by tag and one by flag, and the one created first wins.
        Assert.Same(tagged, Camera.Main);

        tagged.Enabled = false;
        Assert.Same(flagged, Camera.Main);
        // Deactivating the owner rules a camera out just as disabling the component does. The
        // plain camera is still enabled but is no fallback.
        flagged.Owner.SetActive(false);
        Assert.Null(Camera.Main);
        Assert.NotNull(plain);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Compares by distance, as rounding in the camera's trigonometry makes exact equality too
        // strict.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
