/*
 * Checks that the scene option accepts the four known names and otherwise yields no options and an
 * error listing them.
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
    public void KnownScenesAreTaken(string scene) => Assert.Equal(scene, Options.Parse(["--scene", scene], out _)!.Scene);

    [Fact]
    public void AnUnknownSceneIsRefusedWithTheChoices()
    {
        // One letter too many, so matching by prefix would fail here.
        Assert.Null(Options.Parse(["--scene", "ragdolls"], out string? error));
        Assert.Equal("--scene must be game, gallery, ragdoll or fighters", error);
    }
}
