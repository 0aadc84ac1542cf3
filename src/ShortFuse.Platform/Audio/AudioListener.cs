using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Audio;

/// <summary>Marks where the game is heard from; the main camera carries one.</summary>
public sealed class AudioListener : Component
{
    protected internal override void onEnabled() => Audio.ListenerCount++;

    protected internal override void onDisabled() => Audio.ListenerCount--;
}
