using System.Numerics;

namespace Slidefire.Engine;

/// <summary>
/// A fingerprint of the running game: the clocks, how many random numbers were drawn, every
/// scene object's name, active flag and local placement, in hierarchy order, and the stored
/// preferences. Two runs that give the same hash on the same frame are, for all the game can
/// tell, in the same state. Reads everything in place: it allocates nothing.
/// </summary>
public static class StateHash
{
    private const ulong OFFSET = 14695981039346656037UL;
    private const ulong PRIME = 1099511628211UL;

    public static ulong Compute()
    {
        ulong h = OFFSET;
        Mix(ref h, GameTime.FrameCount);
        Mix(ref h, GameTime.Now);
        Mix(ref h, GameTime.PhysicsNow);
        Mix(ref h, GameTime.UnscaledNow);
        Mix(ref h, GameTime.ChosenScale);
        Mix(ref h, GamePause.HeldCount);
        Mix(ref h, GameRandom.Draws);
        var roots = World.Roots;
        Mix(ref h, roots.Count);
        for (int i = 0; i < roots.Count; i++) MixTree(ref h, roots[i].Transform);
        PreferenceStore.HashInto(ref h);
        return h;
    }

    private static void MixTree(ref ulong h, Transform t)
    {
        var o = t.Owner;
        if (o.IsDestroyed) return;
        MixName(ref h, o.Name);
        Mix(ref h, o.ActiveSelf ? 1 : 0);
        Mix(ref h, t.LocalPosition);
        var r = t.LocalRotation;
        Mix(ref h, r.X); Mix(ref h, r.Y); Mix(ref h, r.Z); Mix(ref h, r.W);
        Mix(ref h, t.LocalScale);
        Mix(ref h, t.ChildCount);
        for (int i = 0; i < t.ChildCount; i++) MixTree(ref h, t.GetChild(i));
    }

    internal static void Mix(ref ulong h, long value)
    {
        for (int i = 0; i < 8; i++)
        {
            h ^= (byte)(value >> (i * 8));
            h *= PRIME;
        }
    }

    internal static void Mix(ref ulong h, float value) => Mix(ref h, BitConverter.SingleToInt32Bits(value));

    private static void Mix(ref ulong h, Vector3 v)
    {
        Mix(ref h, v.X);
        Mix(ref h, v.Y);
        Mix(ref h, v.Z);
    }

    // Our own walk over the characters: the runtime's string hash differs from process to process.
    internal static void Mix(ref ulong h, string? text)
    {
        if (text is null)
        {
            Mix(ref h, -1);
            return;
        }
        Mix(ref h, text.Length);
        foreach (char c in text)
        {
            h ^= c;
            h *= PRIME;
        }
    }

    // Pooled copies carry the process-wide object id in their names ("Way :-715"): those numbers
    // say nothing of the game's state, and a second run in the same process counts on from the first.
    private static void MixName(ref ulong h, string text)
    {
        foreach (char c in text)
        {
            if (c is (>= '0' and <= '9') or '-') continue;
            h ^= c;
            h *= PRIME;
        }
    }
}
