using ShortFuse.Platform.Audio;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Hud;

/// <summary>The last seconds tick, once for each second the clock shows, so a player who is not looking at it still hears time running low.</summary>
public partial class LevelTimer
{
    /// <summary>The tick; no ticks without it.</summary>
    public AudioClip? tickClip;

    /// <summary>Seconds left at which the ticking starts.</summary>
    public float tickFrom = 10f;

    public float tickVolume = 0.6f;

    private AudioSource? _tickVoice;

    // The clock shows whole seconds rounded down: a tick as it turns to each of the last ones.
    private void TickIfLow(float before)
    {
        if (tickClip == null || currentTime <= 0f || currentTime >= tickFrom || MathF.Floor(before) == MathF.Floor(currentTime))
        {
            return;
        }
        if (!_tickVoice.Exists())
        {
            _tickVoice = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
            _tickVoice.playOnAwake = false;
        }
        _tickVoice.PlayOneShot(tickClip, tickVolume);
    }
}
