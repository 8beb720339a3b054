using Slidefire.Engine;

/// <summary>A pointer effect that shows its whole trail from the first frame.</summary>
public class Arrow : Behaviour
{
    public const float PREWARM_SECONDS = 16f;

    protected override void OnStart()
    {
        var particles = Owner.Get<ParticleEmitter>();
        if (particles is null) return;
        particles.Stop(withChildren: true, clear: true);
        particles.Play(withChildren: true);
        particles.Advance(PREWARM_SECONDS, withChildren: true);
        particles.Play(withChildren: true);
    }
}
