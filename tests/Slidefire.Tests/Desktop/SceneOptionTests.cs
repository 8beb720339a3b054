/*
 * Checks the --scene option: Parse keeps an accepted name as given, and returns null with an error
 * text for an unknown one.
 */
using Slidefire.App;

namespace Slidefire.Tests.Desktop;

public class SceneOptionTests
{
    [Theory]
    [InlineData("game")]
    [InlineData("gallery")]
    [InlineData("ragdoll")]
    [InlineData("fighters")]
    [InlineData("test:fight")]
    [InlineData("test:economy")]
    [InlineData("test:level")]
    [InlineData("test:fighters")]
    public void KnownScenesAreTaken(string scene) => Assert.Equal(scene, Options.Parse(["--scene", scene], out _)!.Scene);

    /// <summary>
    /// Names match exactly, case included. The prefix needs a name from its own list: gallery is
    /// valid only without it, fight only with it.
    /// </summary>
    [Theory]
    [InlineData("ragdolls")]
    [InlineData("test:")]
    [InlineData("test:fights")]
    [InlineData("Test:fight")]
    [InlineData("test:gallery")]
    [InlineData("fight")]
    public void AnUnknownSceneIsRefusedWithTheChoices(string scene)
    {
        Assert.Null(Options.Parse(["--scene", scene], out string? error));
        Assert.Equal("--scene must be game, gallery, ragdoll, fighters or test:NAME with NAME one of fight, economy, level, fighters", error);
    }
}
