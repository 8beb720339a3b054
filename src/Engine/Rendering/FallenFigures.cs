using System.Numerics;

namespace Slidefire.Engine;

/// <summary>One figure falling over where it stood, after the game took it away.</summary>
public readonly record struct FallenFigure(Matrix4x4 World, CharacterKind Kind, Color Tint, float Age)
{
    /// <summary>0 as it starts to fall, 1 when it has gone.</summary>
    public float Progress => Math.Clamp(Age / FallenFigures.Duration, 0f, 1f);
}

/// <summary>
/// Figures that left the world a moment ago and are shown falling over and sinking away for
/// <see cref="Duration"/> seconds. Only a picture: the object itself is already back with its
/// owner (its pool), so a death never holds up the game. A fixed number are kept; the oldest
/// gives way when more fall at once.
/// </summary>
public static class FallenFigures
{
    public const float Duration = 0.7f;
    public const int Capacity = 32;

    private static readonly FallenFigure[] figures = new FallenFigure[Capacity];
    private static int count;

    public static int Count => count;

    public static FallenFigure Get(int i) => (uint)i < (uint)count ? figures[i] : default;

    public static void Add(in Matrix4x4 world, CharacterKind kind, Color tint)
    {
        if (count == Capacity)
        {
            Array.Copy(figures, 1, figures, 0, Capacity - 1);
            count--;
        }
        figures[count++] = new FallenFigure(world, kind, tint, 0f);
    }

    internal static void Advance(float dt)
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var f = figures[i];
            float age = f.Age + dt;
            if (age >= Duration) continue;
            figures[kept++] = f with { Age = age };
        }
        count = kept;
    }

    public static void Clear() => count = 0;
}
