using System.Numerics;
using ShortFuse.Game.Common;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Player;

/// <summary>
/// The charged jump: the press starts a charge, the release turns it into a pending jump, and the
/// first physics step on the ground executes it. Also the take-off and landing dust.
/// </summary>
public partial class PlayerController
{
    private static readonly Vector3 JumpFxOffset = new(0f, -0.45f, 0f);
    private static readonly Vector3 LandFxOffset = new(0f, -0.75f, 0f);

    /// <summary>True when a charge has started; the jump button releases only then.</summary>
    public bool OnJumpButtonDown()
    {
        string? blockedBy = !_appearReady ? "!_appearReady" : isDead ? "isDead" : !isGround ? "!isGround" : null;
        if (blockedBy != null)
        {
            Log.Info(LogTags.PlayerController + "OnJumpButtonDown BLOCKED by {0} | isGround={1} isDead={2} _appearReady={3}",
                blockedBy, isGround, isDead, _appearReady);
            return false;
        }
        isJumpCharging = true;
        jumpChargeStartTime = Time.Time;
        if (powerBar.Exists())
        {
            powerBar.ShowPowerBar();
        }
        Log.Info(LogTags.PlayerController + "Charge STARTED | jumpChargeStartTime={0:F3} isGround={1}", jumpChargeStartTime, isGround);
        return true;
    }

    /// <summary>Ends a running charge into a pending jump; the ground is not tested here.</summary>
    public void OnJumpButtonUp()
    {
        Log.Info(LogTags.PlayerController + "OnJumpButtonUp - isJumpCharging={0}", isJumpCharging);
        if (!isJumpCharging)
        {
            return;
        }
        isJumpCharging = false;
        float held = Time.Time - jumpChargeStartTime;
        float ratio = ChargeRatio(held);
        currentJumpForce = minJumpForce + (maxJumpForce - minJumpForce) * ratio;
        if (powerBar.Exists())
        {
            powerBar.HidePowerBar();
        }
        canJump = true;
        Log.Info(LogTags.PlayerController + "OnJumpButtonUp → canJump=true | frame={0} chargeTime={1:F2}s ratio={2:F2} force={3:F1} isGround={4} isJumpCharging={5}",
            Time.FrameCount, held, ratio, currentJumpForce, isGround, isJumpCharging);
    }

    /// <summary>An uncharged jump with <see cref="jumpForce"/>, for a control in level data.</summary>
    public void ButtionJump()
    {
        if (!isGround || isJumpCharging)
        {
            return;
        }
        canJump = true;
        Log.Info(LogTags.PlayerController + "ButtionJump → canJump=true | frame={0} isGround={1} isJumpCharging={2}",
            Time.FrameCount, isGround, isJumpCharging);
    }

    /// <summary>Runs in every physics step; a pending jump waits here until the ground test finds ground.</summary>
    public void Jump()
    {
        if (!canJump)
        {
            return;
        }
        Log.Info(LogTags.PlayerController + "Jump() ENTRY | frame={0} canJump={1} isGround={2} isJumpCharging={3} currentJumpForce={4} isDead={5} _appearReady={6}",
            Time.FrameCount, canJump, isGround, isJumpCharging, currentJumpForce, isDead, _appearReady);
        if (!isGround)
        {
            return;
        }
        isJump = true;
        ShowEffect(jumpFX, JumpFxOffset);
        float force = currentJumpForce > 0f ? currentJumpForce : jumpForce;
        Log.Info(LogTags.PlayerController + ">>> JUMP EXECUTED frame={0} | currentJumpForce={1} force={2} jumpForce={3} <<<",
            Time.FrameCount, currentJumpForce, force, jumpForce);
        if (rb.Exists())
        {
            // The take-off replaces the vertical velocity; nothing is added to it.
            rb.velocity = new Vector2(rb.velocity.X, force);
            rb.gravityScale = GroundedGravityScale;
        }
        canJump = false;
        Log.Info(LogTags.PlayerController + ">>> canJump set to FALSE at frame={0} <<<", Time.FrameCount);
        currentJumpForce = 0f;
        PlaySound(jumpClip, 1.0f);
    }

    /// <summary>The landing dust and sound, for an animation event or a control in level data.</summary>
    public void LandFX()
    {
        ShowEffect(landFX, LandFxOffset);
        PlaySound(landClip, 1.0f);
    }

    // A charge time of 0 or less would divide by zero: such a jump is fully charged at once.
    private float ChargeRatio(float held) =>
        maxJumpChargeTime > 0f ? Math.Clamp(held / maxJumpChargeTime, 0f, 1f) : 1f;

    private void ShowEffect(SceneObject? effect, Vector3 offset)
    {
        if (!effect.Exists())
        {
            return;
        }
        effect.SetActive(true);
        effect.Transform.Position = transform.Position + offset;
    }
}
