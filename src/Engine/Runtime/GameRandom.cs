using System.Numerics;

namespace Burrowkeeps.Engine;

/// <summary>The one random source of the game; seed it to replay a run.</summary>
public static class GameRandom
{
    private static Random s_random = new();

    public static int? CurrentSeed { get; private set; }

    public static void Seed(int seed)
    {
        s_random = new Random(seed);
        CurrentSeed = seed;
    }

    /// <summary>An int in [min, max); max when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : s_random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (float)s_random.NextDouble() * (maxInclusive - minInclusive);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)s_random.NextDouble();

    public static double NextDouble() => s_random.NextDouble();

    public static Vector2 InsideUnitCircle()
    {
        float a = Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(Value);
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    public static Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
