using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Slidefire.Engine;
using Material = Slidefire.Engine.Material;

namespace Slidefire.Desktop;

/// <summary>
/// Tells which shapes stand still. Each frame a shape shows its key (where it is, what it is and
/// its material's state); a key unchanged for <see cref="SettleFrames"/> frames makes the shape
/// settled, and settled shapes are drawn from meshes kept on the GPU instead of being moved and
/// uploaded again every frame. A shape that moves is unsettled at once.
/// </summary>
internal sealed class SettleTracker
{
    /// <summary>Frames a shape must keep its key before it counts as settled.</summary>
    public const int SettleFrames = 10;

    // Shapes not shown for this many frames are forgotten (their objects went back to a pool or away).
    private const int ForgetAfterFrames = 300;

    private struct Entry
    {
        public long Key;
        public int Since;
        public int Seen;
    }

    private readonly Dictionary<MeshRenderer, Entry> entries = new(1024, ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> forgotten = new();
    private int frame;

    public int Tracked => entries.Count;

    public void BeginFrame()
    {
        frame++;
        if (frame % ForgetAfterFrames == 0) Forget();
    }

    /// <summary>Records this frame's key of <paramref name="r"/>; true once the key has held for <see cref="SettleFrames"/> frames.</summary>
    public bool IsSettled(MeshRenderer r, long key)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(entries, r, out bool known);
        if (!known || e.Key != key)
        {
            e.Key = key;
            e.Since = frame;
        }
        e.Seen = frame;
        return frame - e.Since >= SettleFrames;
    }

    private void Forget()
    {
        forgotten.Clear();
        foreach (var (r, e) in entries)
        {
            if (frame - e.Seen > ForgetAfterFrames) forgotten.Add(r);
        }
        foreach (var r in forgotten) entries.Remove(r);
        forgotten.Clear();
    }

    /// <summary>A shape's key: its world matrix, its kind and which material in which state.</summary>
    public static long KeyOf(in Matrix4x4 world, Material material, MeshKind kind)
    {
        long h = Mix((long)kind, 0x5DEECE66DL);
        h = Mix(h, RuntimeHelpers.GetHashCode(material));
        h = Mix(h, material.Version);
        h = Mix(h, Bits(world.M11, world.M12, world.M13));
        h = Mix(h, Bits(world.M21, world.M22, world.M23));
        h = Mix(h, Bits(world.M31, world.M32, world.M33));
        return Mix(h, Bits(world.M41, world.M42, world.M43));
    }

    private static long Bits(float a, float b, float c) =>
        BitConverter.SingleToInt32Bits(a) * 31L * 31L + BitConverter.SingleToInt32Bits(b) * 31L + BitConverter.SingleToInt32Bits(c);

    /// <summary>Folds <paramref name="value"/> into <paramref name="hash"/>, so near values give far hashes.</summary>
    public static long Mix(long hash, long value)
    {
        ulong x = (ulong)(hash ^ value) * 0xBF58476D1CE4E5B9UL;
        x ^= x >> 31;
        x *= 0x94D049BB133111EBUL;
        return (long)(x ^ (x >> 29));
    }
}
