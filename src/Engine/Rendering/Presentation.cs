namespace Slidefire.Engine;

/// <summary>
/// The per-frame pass over what the host shows: animators, particles, trails and sound sources
/// move on by the frame's time. The loop runs it after the frame's tweens, before the late
/// callbacks, so late code (and the drawing after it) sees this frame's poses.
/// </summary>
public static class Presentation
{
    internal static void Advance()
    {
        float scaled = GameTime.FrameDelta;
        float real = GameTime.UnscaledDelta;

        var animators = Animator.All;
        for (int i = 0; i < animators.Count; i++) animators[i].Advance(scaled, real);

        FallenFigures.Advance(scaled);

        var emitters = ParticleEmitter.All;
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            e.Step(e.UnscaledTime ? real : scaled);
        }

        var trails = TrailRenderer.All;
        for (int i = 0; i < trails.Count; i++) trails[i].Advance(scaled);

        var sources = SoundSource.All;
        for (int i = 0; i < sources.Count; i++) sources[i].Advance(real);
    }

    /// <summary>Empties every registry and puts screen, listener and input-facing state back to their defaults.</summary>
    internal static void Reset()
    {
        Camera.ResetAll();
        Canvas.ResetAll();
        MeshRenderer.ResetAll();
        Text3D.ResetAll();
        LineRenderer.ResetAll();
        TrailRenderer.ResetAll();
        ContactShadow.ResetAll();
        FallenFigures.Clear();
        Animator.ResetAll();
        ParticleEmitter.ResetAll();
        SoundSource.ResetAll();
        SoundEvents.Reset();
        AudioSettings.Reset();
        Vibration.Reset();
        ScreenInfo.Reset();
    }
}
