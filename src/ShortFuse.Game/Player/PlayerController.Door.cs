using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Player;

/// <summary>
/// The appearance at level start (hidden and frozen, then the door-out passage) and the door-in
/// passage at the exit. A passage plays the state named after its clip and lasts the clip's length;
/// neither freezes the player.
/// </summary>
public partial class PlayerController
{
    public IEnumerator<Wait> DelayedAppear()
    {
        yield return Wait.Seconds(playerAppearDelay);
        if (_spriteRenderer.Exists())
        {
            _spriteRenderer.enabled = true;
        }
        _appearReady = true;
        // The next frame hook starts the door-out passage.
        _pendingDoorOut = true;
    }

    public void PlayDoorOut()
    {
        if (anim.Exists() && doorOutClip != null)
        {
            StartRoutine(PlayDoorOutCoroutine());
        }
    }

    /// <summary>Called by the exit door; it waits <see cref="doorInClip"/>'s length itself.</summary>
    public void PlayDoorIn()
    {
        if (anim.Exists() && doorInClip != null)
        {
            StartRoutine(PlayDoorInCoroutine());
        }
    }

    public IEnumerator<Wait> PlayDoorOutCoroutine() => PlayPassage(doorOutClip!);

    public IEnumerator<Wait> PlayDoorInCoroutine() => PlayPassage(doorInClip!);

    private IEnumerator<Wait> PlayPassage(Platform.Animation.AnimationClip clip)
    {
        anim!.Play(clip.name);
        yield return Wait.Seconds(clip.length);
        ResetAnimToIdle();
    }

    /// <summary>Back to idle after a passage; the next frame writes "dead" from the real state again.</summary>
    public void ResetAnimToIdle()
    {
        if (!anim.Exists())
        {
            return;
        }
        anim.SetBool("running", false);
        anim.SetFloat("speed", 0f);
        anim.SetBool("ground", true);
        anim.SetBool("jump", false);
        anim.SetBool("dead", false);
        anim.CrossFade("player_idle", 0.1f);
    }
}
