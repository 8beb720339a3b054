/*
 * Checks how swipe directions are tied to keys and how a stick position becomes a direction.
 * Bindings go through SwipeKeys into the preference store, so the constructor resets the engine
 * first and then the bindings. The tests cover swapping, refused keys, a bad stored value and the
 * stick's threshold.
 */
using System.Numerics;
using Slidefire.Engine;

namespace Game.Tests.Interface;

/// <summary>The swipe keys the player chooses, kept with the preferences, and where a stick points.</summary>
public sealed class SwipeKeysTests
{
    public SwipeKeysTests()
    {
        EngineRuntime.Reset();
        SwipeKeys.Reset();
    }

    [Fact]
    public void Taking_another_directions_key_swaps_the_two_so_no_key_swipes_two_ways()
    {
        // D belonged to Right, so Up takes it and Right receives Up's old key, W.
        Assert.True(SwipeKeys.Bind(SwipeDirection.Up, Key.D));
        Assert.Equal(Key.D, SwipeKeys.KeyFor(SwipeDirection.Up));
        Assert.Equal(Key.W, SwipeKeys.KeyFor(SwipeDirection.Right));
        Assert.Equal((int)Key.D, PreferenceStore.GetInt("KeyUp"));

        SwipeKeys.ResetBindings();
        Assert.Equal(Key.W, SwipeKeys.KeyFor(SwipeDirection.Up));
        Assert.Equal(Key.D, SwipeKeys.KeyFor(SwipeDirection.Right));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Space)]
    [InlineData(Key.UpArrow)]
    [InlineData(Key.F2)]
    [InlineData(Key.None)]
    public void Keys_with_jobs_of_their_own_cannot_be_bound(Key key)
    {
        // A refused key returns false and leaves the old binding in place.
        Assert.False(SwipeKeys.Bind(SwipeDirection.Left, key));
        Assert.Equal(Key.A, SwipeKeys.KeyFor(SwipeDirection.Left));
    }

    [Fact]
    public void A_stored_key_that_is_no_key_falls_back_to_the_default()
    {
        // The number is written straight into the store, past the checks in Bind, so the reading
        // side has to reject it.
        PreferenceStore.SetInt("KeyDown", 9999);
        Assert.Equal(Key.S, SwipeKeys.KeyFor(SwipeDirection.Down));
    }

    /// <summary>
    /// Exactly 0.5 is enough. On a tie the vertical axis wins, as (0.6, -0.6) gives Down, and
    /// positive y means Up.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, SwipeDirection.None)]
    [InlineData(0.49f, -0.49f, SwipeDirection.None)]
    [InlineData(0.5f, 0f, SwipeDirection.Right)]
    [InlineData(-0.9f, 0.3f, SwipeDirection.Left)]
    [InlineData(0.2f, 0.7f, SwipeDirection.Up)]
    [InlineData(0.6f, -0.6f, SwipeDirection.Down)]
    public void A_stick_points_along_its_stronger_axis_once_half_way(float x, float y, SwipeDirection expected) =>
        Assert.Equal(expected, SwipeKeys.StickDirection(new Vector2(x, y)));
}
