/*
 * Checks that the pooled template of each opponent type instantiates into an object whose
 * character mesh is of the matching kind and which carries a PoolableObject. The constructor
 * resets the engine and registers the scenes first, and templates are then looked up by the enum
 * value's name.
 */
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Framework;

public sealed class FighterTemplateTests
{
    public FighterTemplateTests()
    {
        EngineRuntime.Reset();
        GameBoot.RegisterScenes();
    }

    // The generic pooled templates must not shadow the drawn bodies, or a level shows empty pedestals.
    [Theory]
    [InlineData(PoolType.Enemy, CharacterKind.Enemy)]
    [InlineData(PoolType.Boss, CharacterKind.Boss)]
    [InlineData(PoolType.BigBoss, CharacterKind.BigBoss)]
    public void OpponentTemplatesCarryTheirOwnFigure(PoolType type, CharacterKind kind)
    {
        var copy = PrefabLibrary.Get(type.ToString())!.Instantiate();

        var body = copy.GetInChildren<MeshRenderer>();
        Assert.NotNull(body);
        Assert.Equal(MeshKind.Character, body!.Mesh);
        Assert.Equal(kind, body.Character);
        Assert.NotNull(copy.Get<PoolableObject>());
    }
}
