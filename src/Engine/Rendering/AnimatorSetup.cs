namespace Slidefire.Engine;

/// <summary>
/// The shape of an animator, shared by every character built from the same template: layers,
/// each with named states (clip length in seconds, looping or not), integer parameters, and
/// transitions "when parameter P equals V, go to state S" that hold from any state.
/// The first state added to a layer is where the layer starts.
/// </summary>
public sealed class AnimatorSetup
{
    internal sealed class State
    {
        public required string Name;
        public float Length;
        public bool Loop;
        public float Speed;
    }

    internal sealed class Transition
    {
        public int Parameter;
        public int Value;
        public int State;
    }

    internal sealed class Layer
    {
        public required string Name;
        public readonly List<State> States = new();
        public readonly List<Transition> Transitions = new();
    }

    internal readonly List<Layer> Layers = new();
    internal readonly List<(string Name, int Default)> Parameters = new();

    public int LayerCount => Layers.Count;

    public string GetLayerName(int layer) => (uint)layer < (uint)Layers.Count ? Layers[layer].Name : string.Empty;

    public AnimatorSetup AddLayer(string name)
    {
        Layers.Add(new Layer { Name = name });
        return this;
    }

    public AnimatorSetup AddState(int layer, string name, float clipLength, bool loop = true, float speed = 1f)
    {
        if ((uint)layer >= (uint)Layers.Count)
        {
            EngineLog.Warning($"Animator setup has no layer {layer} for state '{name}'");
            return this;
        }
        Layers[layer].States.Add(new State { Name = name, Length = clipLength, Loop = loop, Speed = speed });
        return this;
    }

    public AnimatorSetup AddParameter(string name, int defaultValue = 0)
    {
        if (ParameterIndex(name) < 0) Parameters.Add((name, defaultValue));
        return this;
    }

    /// <summary>When <paramref name="parameter"/> equals <paramref name="value"/>, layer <paramref name="layer"/> goes to <paramref name="state"/>.</summary>
    public AnimatorSetup AddTransition(int layer, string parameter, int value, string state)
    {
        AddParameter(parameter);
        int s = (uint)layer < (uint)Layers.Count ? StateIndex(layer, state) : -1;
        if (s < 0)
        {
            EngineLog.Warning($"Animator setup has no state '{state}' on layer {layer}");
            return this;
        }
        Layers[layer].Transitions.Add(new Transition { Parameter = ParameterIndex(parameter), Value = value, State = s });
        return this;
    }

    internal int ParameterIndex(string name)
    {
        for (int i = 0; i < Parameters.Count; i++) if (Parameters[i].Name == name) return i;
        return -1;
    }

    internal int StateIndex(int layer, string name)
    {
        var states = Layers[layer].States;
        for (int i = 0; i < states.Count; i++) if (states[i].Name == name) return i;
        return -1;
    }
}
