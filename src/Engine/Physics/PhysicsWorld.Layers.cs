namespace Slidefire.Engine;

public static partial class PhysicsWorld
{
    // Which layers' colliders can report triggers to each other: bit j of entry i. Every pair
    // meets until the game says otherwise. Project configuration, like the layer names, so it
    // survives a reset of the world.
    private static readonly int[] triggerLayers = AllLayersMeet();

    private static int[] AllLayersMeet()
    {
        var table = new int[Layers.Count];
        Array.Fill(table, Layers.Everything);
        return table;
    }

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> report triggers to each other.</summary>
    public static bool CanTriggersMeet(int a, int b) =>
        (uint)a < Layers.Count && (uint)b < Layers.Count && (triggerLayers[a] & (1 << b)) != 0;

    /// <summary>The layers that <paramref name="layer"/> meets; none for an index outside 0 to 31.</summary>
    public static int GetTriggerLayers(int layer) => (uint)layer < Layers.Count ? triggerLayers[layer] : 0;

    /// <summary>
    /// Lets two layers meet or not, both ways. A pair that no longer may meet ends in the next step,
    /// with its exits. Trigger pairs that cannot meet are never looked at, which is what makes a wide
    /// trigger over a field of cubes cheap.
    /// </summary>
    public static void SetTriggerPair(int a, int b, bool meet)
    {
        if ((uint)a >= Layers.Count || (uint)b >= Layers.Count)
        {
            EngineLog.Warning($"Cannot set the trigger pair of layers {a} and {b}.");
            return;
        }
        if (meet)
        {
            triggerLayers[a] |= 1 << b;
            triggerLayers[b] |= 1 << a;
        }
        else
        {
            triggerLayers[a] &= ~(1 << b);
            triggerLayers[b] &= ~(1 << a);
        }
        TriggerLayersChanged();
    }

    /// <summary>Makes <paramref name="layer"/> meet exactly the layers of <paramref name="mask"/> (and them it).</summary>
    public static void SetTriggerLayers(int layer, int mask)
    {
        if ((uint)layer >= Layers.Count)
        {
            EngineLog.Warning($"Cannot set the trigger layers of layer {layer}.");
            return;
        }
        for (int other = 0; other < Layers.Count; other++)
        {
            bool meet = (mask & (1 << other)) != 0;
            if (meet)
            {
                triggerLayers[layer] |= 1 << other;
                triggerLayers[other] |= 1 << layer;
            }
            else
            {
                triggerLayers[layer] &= ~(1 << other);
                triggerLayers[other] &= ~(1 << layer);
            }
        }
        TriggerLayersChanged();
    }

    /// <summary>Every layer meets every layer again.</summary>
    public static void ResetTriggerLayers()
    {
        Array.Fill(triggerLayers, Layers.Everything);
        TriggerLayersChanged();
    }

    /// <summary>The layer bit and the layers it meets, as the step reads them for a body collider.</summary>
    private static void StoreLayers(Collider c, ref NearSet near)
    {
        int layer = c.Owner.Layer;
        if ((uint)layer >= Layers.Count) layer = 0;
        near.LayerBit = 1 << layer;
        near.Meets = triggerLayers[layer];
    }

    private static void TriggerLayersChanged()
    {
        for (int i = 0; i < bodyColliders.Count; i++) StoreLayers(bodyColliders[i], ref nearSets[i]);
    }
}
