namespace ShortFuse.Platform.Core;

/// <summary>
/// The game's only random numbers: a small fixed algorithm (SplitMix64), so a seed gives the same
/// numbers on every machine and .NET version, and a replay that sets the recorded seed sees the
/// same chances. Nothing in the game may use <see cref="System.Random"/>.
/// </summary>
public sealed class GameRandom
{
    private ulong _state;

    public GameRandom(long seed) => Reset(seed);

    /// <summary>The seed the numbers started from.</summary>
    public long Seed { get; private set; }

    /// <summary>Starts the numbers over from <paramref name="seed"/>.</summary>
    public void Reset(long seed)
    {
        Seed = seed;
        _state = unchecked((ulong)seed);
    }

    /// <summary>A number from 0 (included) to 1 (excluded).</summary>
    public float Value => (NextBits() >> 40) * (1f / (1 << 24));

    /// <summary>A whole number from <paramref name="min"/> (included) to <paramref name="max"/> (excluded); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(NextBits() % span));
    }

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + ((max - min) * Value);

    private ulong NextBits()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
