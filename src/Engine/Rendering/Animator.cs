namespace Slidefire.Engine;

/// <summary>The state a layer is in: its name, clip length and how far it has played.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays a character's animation states, one per layer, as the loop advances game time.
/// Normalized time counts plays of the clip: 0 at the start, 1 when it has played once; it keeps
/// rising past 1 (a looping clip shows its fractional part, a clip that does not loop holds its
/// last pose). Setting a parameter applies the matching transitions at once, so code that reads
/// the state right after setting a parameter sees the new state.
/// </summary>
public sealed partial class Animator : Component
{
    private static readonly Registry<Animator> live = new();

    private AnimatorSetup? setup;
    private int[] parameters = Array.Empty<int>();
    private int[] layerState = Array.Empty<int>();
    private float[] layerTime = Array.Empty<float>();

    public static Registry<Animator> All => live;

    /// <summary>The layers, states and transitions; assigning one starts every layer in its first state.</summary>
    public AnimatorSetup? Setup
    {
        get => setup;
        set
        {
            setup = value;
            Rebuild();
        }
    }

    /// <summary>Playback speed of every layer (1 = as authored).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Plays in real time, ignoring the game's time scale.</summary>
    public bool UnscaledTime { get; set; }

    public int LayerCount => layerState.Length;

    /// <summary>
    /// Called with the animator, the layer and the state when a layer's clip reaches its end: once
    /// when a clip that does not loop reaches normalized time 1, and at every wrap of a looping one.
    /// </summary>
    public Action<Animator, int, AnimatorStateInfo>? ClipEnded { get; set; }

    public void SetInteger(string name, int value)
    {
        int p = setup?.ParameterIndex(name) ?? -1;
        if (p < 0)
        {
            EngineLog.Warning($"Animator on '{Name}' has no parameter '{name}'");
            return;
        }
        if (parameters[p] == value) return;
        parameters[p] = value;
        ApplyTransitions();
    }

    public int GetInteger(string name)
    {
        int p = setup?.ParameterIndex(name) ?? -1;
        return p < 0 ? 0 : parameters[p];
    }

    public AnimatorStateInfo GetCurrentState(int layer)
    {
        if (setup is null || (uint)layer >= (uint)layerState.Length) return default;
        var states = setup.Layers[layer].States;
        if (states.Count == 0) return default;
        var s = states[layerState[layer]];
        return new AnimatorStateInfo(s.Name, layerTime[layer], s.Length, s.Speed, s.Loop);
    }

    /// <summary>
    /// Plays <paramref name="state"/> on <paramref name="layer"/> from <paramref name="normalizedTime"/>
    /// (a layer of -1 means the first layer that has the state).
    /// </summary>
    public void Play(string state, int layer = -1, float normalizedTime = 0f)
    {
        if (setup is null) return;
        if (layer < 0)
        {
            for (int l = 0; l < setup.Layers.Count && layer < 0; l++)
            {
                if (setup.StateIndex(l, state) >= 0) layer = l;
            }
        }
        int s = (uint)layer < (uint)layerState.Length ? setup.StateIndex(layer, state) : -1;
        if (s < 0)
        {
            EngineLog.Warning($"Animator on '{Name}' has no state '{state}' on layer {layer}");
            return;
        }
        layerState[layer] = s;
        layerTime[layer] = float.IsNaN(normalizedTime) ? 0f : normalizedTime;
    }

    /// <summary>
    /// Plays the current state of <paramref name="layer"/> again from <paramref name="normalizedTime"/>
    /// (restarting a shot or hit clip, or starting a loop at a random frame); nothing for an unknown layer.
    /// </summary>
    public void Replay(int layer, float normalizedTime = 0f)
    {
        if (setup is null || (uint)layer >= (uint)layerState.Length || setup.Layers[layer].States.Count == 0) return;
        layerTime[layer] = float.IsNaN(normalizedTime) ? 0f : normalizedTime;
    }

    /// <summary>Plays the current state of every layer again from the start.</summary>
    public void ReplayAll()
    {
        for (int l = 0; l < layerState.Length; l++) Replay(l);
    }

    private void Rebuild()
    {
        int layers = setup?.Layers.Count ?? 0;
        layerState = new int[layers];
        layerTime = new float[layers];
        parameters = new int[setup?.Parameters.Count ?? 0];
        for (int i = 0; i < parameters.Length; i++) parameters[i] = setup!.Parameters[i].Default;
        for (int l = 0; l < layers; l++)
        {
            if (setup!.Layers[l].States.Count == 0)
            {
                // A layer without states stays still and reports no state.
                EngineLog.Warning($"Animator layer '{setup.Layers[l].Name}' has no states");
            }
        }
        ApplyTransitions();
    }

    private void ApplyTransitions()
    {
        if (setup is null) return;
        for (int l = 0; l < layerState.Length; l++)
        {
            var layer = setup.Layers[l];
            if (layer.States.Count == 0) continue;
            var ts = layer.Transitions;
            for (int i = 0; i < ts.Count; i++)
            {
                var t = ts[i];
                if (parameters[t.Parameter] != t.Value) continue;
                if (layerState[l] != t.State)
                {
                    layerState[l] = t.State;
                    layerTime[l] = 0f;
                }
                break;
            }
        }
    }

    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        if (setup is null) return;
        float dt = (UnscaledTime ? unscaledDelta : scaledDelta) * Speed;
        AdvanceLife(UnscaledTime ? unscaledDelta : scaledDelta);
        for (int l = 0; l < layerState.Length; l++)
        {
            var states = setup.Layers[l].States;
            if (states.Count == 0) continue;
            var s = states[layerState[l]];
            float before = layerTime[l];
            float after = s.Length > 0f ? before + dt * s.Speed / s.Length : MathF.Max(before, 1f);
            layerTime[l] = after;
            if (ClipEnded is { } ended && ReachedEnd(before, after, s.Loop))
            {
                ended(this, l, new AnimatorStateInfo(s.Name, after, s.Length, s.Speed, s.Loop));
            }
        }
    }

    private static bool ReachedEnd(float before, float after, bool loop)
    {
        if (after <= before) return false;
        if (!loop) return before < 1f && after >= 1f;
        return MathF.Floor(after) > MathF.Floor(before);
    }

    protected internal override void OnEnabled()
    {
        live.Add(this);
        StartLife();
    }

    protected internal override void OnDisabled()
    {
        live.Remove(this);
        EndLife();
    }
    protected internal override void OnDestroyed() => live.Remove(this);

    internal static void ResetAll() => live.Clear();
}
