namespace ShortFuse.Platform.Audio;

/// <summary>One clip playing on a source: its place in the clip and what the output was last told.</summary>
internal sealed class Voice
{
    public AudioSource Source = null!;
    public AudioClip Clip = null!;
    public bool OneShot;
    public float Scale;
    public bool Loop;
    public bool Reversed;

    /// <summary>Seconds into the clip.</summary>
    public double Position;

    public int Handle;
    public int StartFrame;
    public VoiceSettings Sent;
}
