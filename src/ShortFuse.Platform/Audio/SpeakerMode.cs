namespace ShortFuse.Platform.Audio;

/// <summary>The output's speaker layout.</summary>
public enum SpeakerMode
{
    Mono,
    Stereo,
    Quad,
    Surround,
    Mode5point1,
    Mode7point1,
}
