/*
 * Feeds small JSON texts to ParticleTemplates.Read and checks which effect records survive, how
 * many errors are logged and what emitter a surviving record builds. Read turns the text into
 * records, a record's Build makes a scene object, and the tests inspect the ParticleEmitter found
 * on it. Errors arrive through the static EngineLog.Sink, which the constructor points at a list
 * and Dispose clears again.
 */
using Slidefire.Engine;

namespace Game.Tests.Combat;

/// <summary>The particle effects as content: what a hand-edited file can get wrong costs only what it breaks.</summary>
public sealed class ParticleContentTests : IDisposable
{
    private readonly List<string> errors = new();

    public ParticleContentTests()
    {
        EngineRuntime.Reset();
        // Lower severities are dropped here, so a mere warning would not change the expected error
        // counts.
        EngineLog.Sink = (severity, line) => { if (severity >= LogSeverity.Error) errors.Add(line); };
    }

    public void Dispose()
    {
        EngineLog.Sink = null;
        EngineRuntime.Reset();
    }

    private const string MUZZLE = "{ \"type\": \"Muzzle\", \"maxParticles\": 8, \"bursts\": [[0, 5]], \"lifetime\": [0.1, 0.2], \"endColor\": [1, 0.5, 0, 0] }";

    [Theory]
    [InlineData("[" + MUZZLE + "]", new[] { "Muzzle" }, 0)]
    [InlineData("[" + MUZZLE + ", { \"type\": \"Sparkle\" }]", new[] { "Muzzle" }, 1)]       // no such effect
    [InlineData("[" + MUZZLE + ", { \"type\": \"Default\" }]", new[] { "Muzzle" }, 1)]
    [InlineData("[" + MUZZLE + ", " + MUZZLE + "]", new[] { "Muzzle" }, 1)]                  // named twice
    [InlineData("[" + MUZZLE + ", null, { \"type\": \"Arrow\" }]", new[] { "Muzzle", "Arrow" }, 1)]
    [InlineData("[{ \"type\": 2 }]", new string[0], 1)]                                     // names, not numbers
    [InlineData("{ \"type\": \"Muzzle\" }", new string[0], 1)]                              // not a list
    [InlineData("[" + MUZZLE, new string[0], 1)]
    public void A_bad_record_is_logged_and_left_out_and_the_rest_kept(string json, string[] kept, int errorLines)
    {
        // A bad entry costs only itself, but text that is not a list, or a list cut short, loses
        // everything: the last case drops even its complete Muzzle record, and logs one error for
        // the whole text.
        var read = ParticleTemplates.Read(json);
        Assert.Equal(kept, read.Select(r => r.type.ToString()));
        Assert.Equal(errorLines, errors.Count);
    }

    [Fact]
    public void A_record_builds_its_emitter_with_the_usual_values_where_it_says_nothing()
    {
        var emitter = Assert.Single(ParticleTemplates.Read("[" + MUZZLE + "]")).Build().Get<ParticleEmitter>()!;

        Assert.Equal("Muzzle", emitter.Owner.Name);
        Assert.Equal("Muzzle Particles", emitter.Material!.Name);
        Assert.Equal(8, emitter.MaxParticles);
        Assert.Equal([new ParticleBurst(0f, 5)], emitter.Bursts);
        Assert.Equal((0.1f, 0.2f), (emitter.LifetimeMin, emitter.LifetimeMax));
        Assert.Equal(new Color(1f, 0.5f, 0f, 0f), emitter.EndColor);
        // MUZZLE gives no value for the start colour or for anything checked after it, so these
        // lines pin the defaults that sparse records depend on.
        Assert.Equal(Color.White, emitter.StartColor);
        Assert.False(emitter.Looping);
        Assert.Equal(0f, emitter.RatePerSecond);
        Assert.Equal(EmitterShape.Cone, emitter.Shape);
        Assert.Equal(1f, emitter.EndSizeFactor);
    }

    [Fact]
    public void Two_copies_of_an_effect_have_materials_of_their_own()
    {
        var record = Assert.Single(ParticleTemplates.Read("[" + MUZZLE + "]"));
        // Both builds come from one record; with a shared material, tinting one copy would
        // recolour the other.
        Assert.NotSame(record.Build().Get<ParticleEmitter>()!.Material, record.Build().Get<ParticleEmitter>()!.Material);
    }
}
