/*
 * Bombs and kicks each keep their own earliest next time, nextAttack and nextKick. ButtonKick is a
 * toggle: one press starts a charge, the next releases it with a power read from the power bar.
 * Kick skips the charge and uses the plain kickForce. Both kick paths end in KickNearest, which
 * pushes a single collider sideways in the facing direction.
 */
using System.Numerics;
using ShortFuse.Game.Bombs;
using ShortFuse.Game.Common;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Game.Player;

// Placing bombs and kicking them.
public partial class PlayerController
{
    private const float PlacedFuse = 5f;

    // Reused by every kick so a kick allocates no query array.
    private readonly List<Collider> _kickHits = new();

    public void ButtonAttack() => Attack();

    public void Attack()
    {
        if (isDead || !rb.Exists() || isJump)
        {
            return;
        }
        // The comparison is strict, so a press at exactly nextAttack is still refused, whereas a
        // kick at exactly nextKick is allowed.
        if (!(Time.Time > nextAttack) || bombPrefab == null)
        {
            return;
        }
        var copy = Instantiate(bombPrefab, transform.Position, bombPrefab.Transform.LocalRotation);
        var bomb = copy.GetComponent<Bomb>();
        if (bomb != null)
        {
            // The bomb and the power bar get the same fuse length, so the bar matches the bomb it
            // shows.
            bomb.waitTime = PlacedFuse;
            if (powerBar.Exists())
            {
                powerBar.ShowPowerBarForBomb(bomb, PlacedFuse, Time.Time);
            }
        }
        nextAttack = Time.Time + attackRate;
        PlaySound(attackClip, 1.0f);
        if (cooldownDisplay.Exists())
        {
            cooldownDisplay.Show(attackRate);
        }
    }

    public void ButtonKick()
    {
        if (isChargingKick)
        {
            ReleaseKick();
        }
        else
        {
            StartChargingKick();
        }
    }

    public void StartChargingKick()
    {
        if (isDead || !rb.Exists())
        {
            return;
        }
        // The cool-down is tested when the charge starts; ReleaseKick does not test it again.
        if (Time.Time < nextKick)
        {
            return;
        }
        isChargingKick = true;
    }

    public void ReleaseKick()
    {
        // Used unchanged when there is no power bar.
        float power = kickForce;
        if (powerBar.Exists())
        {
            // Read before hiding: hiding lets go of the bomb whose fuse sets the power.
            power = powerBar.GetAdjustedPower();
            powerBar.HidePowerBar();
        }
        isChargingKick = false;
        // Counted from the release, not from the start of the charge, and spent even when the kick
        // finds nothing.
        nextKick = Time.Time + kickRate;
        ExecuteKickWithPower(power);
    }

    public void ExecuteKickWithPower(float power)
    {
        if (KickNearest(power, out _))
        {
            PlaySound(KickSound, 1.0f);
        }
    }

    /// <summary>An immediate kick with <see cref="kickForce"/> and its own cool-down test.</summary>
    public void Kick()
    {
        if (isDead || !rb.Exists() || Time.Time < nextKick)
        {
            return;
        }
        nextKick = Time.Time + kickRate;
        KickNearest(kickForce, out bool chosen);
        if (chosen)
        {
            PlaySound(KickSound, 1.0f);
        }
    }

    /// <summary>Pushes the nearest collider in reach; true when the query found any.</summary>
    private bool KickNearest(float power, out bool chose)
    {
        var here = transform.Position;
        var center = new Vector2(here.X, here.Y);
        Physics.OverlapCircleNonAlloc(center, kickRadius, _kickHits, bombLayer);
        float direction = FacingLeft ? -1f : 1f;

        Collider? chosen = null;
        // Starting at the largest float lets the first hit win; the strict test below then keeps
        // the earlier of two equally near ones. Distance runs to the collider's position, not its
        // edge: hits at 0.8 and 0.5 choose the second.
        float best = float.MaxValue;
        foreach (var hit in _kickHits)
        {
            var p = hit.transform.Position;
            float d = Vector2.Distance(center, new Vector2(p.X, p.Y));
            if (d < best)
            {
                best = d;
                chosen = hit;
            }
        }
        chose = chosen != null;
        // The body is looked up on the collider's own object; without one nothing moves, yet the
        // kick still counts as a hit and sounds.
        var body = chosen?.sceneObject.GetComponent<Rigidbody>();
        // A power of 6 while facing left gives an impulse of (-6, 0), with no lift.
        body?.AddForce(new Vector2(direction * power, 0f), ForceMode.Impulse);
        return _kickHits.Count > 0;
    }

    /// <summary>Facing left is a turn of more than 90 degrees about the vertical axis.</summary>
    private bool FacingLeft => Facing.IsFacingLeft(transform);
}
