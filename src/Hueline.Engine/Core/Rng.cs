namespace Hueline.Engine;

/// <summary>The one seeded generator of a run, so that a seed replays a whole game.</summary>
public sealed class Rng
{
    private Random random;
    /// <summary>The seed the generator was started from (a replay's header names it).</summary>
    public int seed { get; private set; }
    public Rng(int seed) { this.seed = seed; random = new Random(seed); }
    public void Reseed(int seed) { this.seed = seed; random = new Random(seed); }

    /// <summary>Integer in [a, b); a when b is not above a.</summary>
    public int Range(int a, int b) => b <= a ? a : random.Next(a, b);

    /// <summary>Float in [a, b], both ends included.</summary>
    public float Range(float a, float b)
    {
        const int Steps = 1 << 24;
        return a + (b - a) * (random.Next(0, Steps + 1) / (float)Steps);
    }
}

