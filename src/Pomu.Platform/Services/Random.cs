namespace Pomu.Platform;

/// <summary>The one uniform generator of a run, seedable for a reproducible run.</summary>
public sealed class GameRandomSource
{
    private System.Random rng = new();

    public void Seed(int seed) => rng = new System.Random(seed);

    /// <summary>A whole number from <paramref name="min"/> up to but excluding <paramref name="max"/> (min when max ≤ min).</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public float Range(float min, float max)
    {
        // 2^24 + 1 equally likely steps, so 0 and 1 both occur.
        double u = rng.Next(0, (1 << 24) + 1) / (double)(1 << 24);
        return (float)(min + (max - min) * u);
    }

    /// <summary>A float from 0 to 1, both included.</summary>
    public float Value => Range(0f, 1f);
}

/// <summary>The random generator of the current run.</summary>
public static class GameRandom
{
    public static int Range(int min, int maxExclusive) => Runtime.Current.Random.Range(min, maxExclusive);
    public static float Range(float min, float max) => Runtime.Current.Random.Range(min, max);
    public static float Value => Runtime.Current.Random.Value;
    public static void Seed(int seed) => Runtime.Current.Random.Seed(seed);
}
