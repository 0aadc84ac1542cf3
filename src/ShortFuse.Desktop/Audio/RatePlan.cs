namespace ShortFuse.Desktop.Audio;

/// <summary>
/// How a playback rate is made: a buffer sped up 2^<see cref="Band"/> times, then the voice's
/// pitch in octaves. Speeding up stays within one octave of a prepared buffer, because OpenAL
/// tops out near ten times the normal rate; slowing down is left to the pitch alone (down to
/// MonoGame's ten octaves), since slowed buffers would grow without bound.
/// </summary>
internal readonly record struct RatePlan(int Band, float Octaves)
{
    /// <summary>Buffers are prepared up to 32 times faster; beyond 64 times the rate is held there.</summary>
    public const int MaxBand = 5;

    public const float MinOctaves = -10f;

    public static RatePlan For(float rate, int currentBand = 0)
    {
        if (!(rate > 0f))
        {
            return new RatePlan(currentBand, 0f);
        }
        float octaves = MathF.Log2(rate);
        if (Fits(octaves, currentBand))
        {
            return new RatePlan(currentBand, Math.Max(octaves - currentBand, MinOctaves));
        }
        int band = octaves <= 1f ? 0 : Math.Clamp((int)MathF.Ceiling(octaves) - 1, 1, MaxBand);
        return new RatePlan(band, Math.Clamp(octaves - band, band == 0 ? MinOctaves : -1f, 1f));
    }

    public int SpeedUp => 1 << Band;

    private static bool Fits(float octaves, int band) =>
        band == 0 ? octaves <= 1f : octaves - band is >= -1f and <= 1f;
}
