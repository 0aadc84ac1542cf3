namespace ShortFuse.Platform.Audio;

/// <summary>
/// How a voice sounds: <paramref name="Volume"/> 0..1 before the master volume (a one-shot's
/// scale already applied), <paramref name="Rate"/> the playback speed (1 normal, 0 stands still),
/// <paramref name="Reversed"/> plays towards the clip's start, <paramref name="Muted"/> silences
/// the voice while it keeps its place, <paramref name="Group"/> is the output group whose volume
/// <paramref name="Volume"/> already holds (null for none).
/// </summary>
public readonly record struct VoiceSettings(float Volume, float Rate, bool Reversed, bool Muted, string? Group = null);
