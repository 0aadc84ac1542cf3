namespace ShortFuse.ArtGen.Audio;

/// <summary>
/// Attack, hold, release amplitude shape. <see cref="Curve"/> bends the release: 1 is linear,
/// higher values fall away faster, like a plucked or struck sound.
/// </summary>
public readonly record struct Envelope(double Attack, double Hold, double Release, double Curve = 1)
{
    public double Length => Attack + Hold + Release;

    public double At(double t)
    {
        if (t < 0 || t >= Length)
        {
            return 0;
        }

        if (t < Attack)
        {
            return t / Attack;
        }

        if (t < Attack + Hold)
        {
            return 1;
        }

        double r = 1 - (t - Attack - Hold) / Release;
        double v = r;
        for (int i = 1; i < (int)Curve; i++)
        {
            v *= r;
        }

        return v;
    }
}
