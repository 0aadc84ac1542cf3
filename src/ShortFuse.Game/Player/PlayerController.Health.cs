using ShortFuse.Game.Common;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Player;

/// <summary>Damage and death. Death is only the <see cref="isDead"/> flag; others poll it.</summary>
public partial class PlayerController
{
    private const float DeathThreshold = 1f;

    /// <summary>No invulnerability time: every hit while alive subtracts its damage.</summary>
    public virtual void GetHit(float damage)
    {
        if (isDead)
        {
            return;
        }
        if (isJumpCharging)
        {
            isJumpCharging = false;
            if (powerBar.Exists())
            {
                powerBar.HidePowerBar();
            }
        }

        health -= damage;
        if (health < DeathThreshold)
        {
            health = 0f;
            isDead = true;
            Log.Info(LogTags.PlayerController + "died in frame {0}", Time.FrameCount);
            StopDeathSound();
            StopFootstepSound();
            StopAllTempAudio();
            PlayDeathSound();
            _ui.Find(this, NoUiWarning)?.GameOverUI(true);
        }
        else
        {
            PlaySound(hitClip, 1.0f);
        }

        // The killing blow shows the hit reaction too, unless one is already playing.
        if (anim.Exists() && !HitReactionPlaying())
        {
            anim.SetTrigger("hit");
        }
        _ui.Find(this, NoUiWarning)?.Updatehealth(health);
    }

    // The reaction lives on the second layer; a controller without one is never reacting.
    private bool HitReactionPlaying() => anim!.layerCount > 1 && anim.GetCurrentStateName(1) == "player_hit";
}
