/*
 * Splits its work between two hooks: onFrame reads the keys, and onPhysicsStep tests the ground
 * and then carries out a waiting jump. canJump carries the request from one to the other, since a
 * key press falls in a frame and not in a physics step. isJump is set at take-off and cleared by a
 * check that finds ground; until then it blocks attacks. Attacks run directly from the frame or
 * button call, held back by a cool-down time and a short lock.
 */
using System.Collections.Generic;
using System.Numerics;
using ShortFuse.Game.Bombs;
using ShortFuse.Game.Hud;
using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Input;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Game.Player;

/// <summary>
/// A simpler combat controller: its own ground test, a keyboard jump request, bombs on J with a
/// short attack lock. No health, no walking, no sounds.
/// </summary>
public class PlayerCombat : Component
{
    private Rigidbody? rb;
    private Animator? anim;
    public float jumpForce = 10f;
    /// <summary>
    /// A jump request that has not been carried out; it survives steps without ground and is
    /// cleared only by the take-off.
    /// </summary>
    private bool canJump;
    public SceneObject? groundCheck;
    public float checkRadius = 0.2f;
    public LayerMask groundLayer;
    public bool isGround;
    public bool isJump;
    public SceneObject? jumpFX;
    public SceneObject? landFX;
    public SceneObject? bombPrefab;
    public float attackRate = 0.5f;
    public float attackMoveLockTime = 0.2f;
    private float nextAttack;
    private bool isAttacking;

    public bool JumpPending => canJump;

    public bool IsAttacking => isAttacking;

    protected override void onBegin()
    {
        rb = GetComponent<Rigidbody>();
        anim = GetComponent<Animator>();
    }

    protected override void onFrame() => CheckInput();

    protected override void onPhysicsStep()
    {
        // The ground test comes first so that Jump decides on this step's isGround, not the
        // previous one's.
        PhysicsCheck();
        // Without this a jump request would stay pending forever.
        Jump();
    }

    public void CheckInput()
    {
        if (Input.GetButtonDown("Jump") && isGround)
        {
            canJump = true;
        }
        if (Input.GetKeyDown(Key.J))
        {
            Attack();
        }
    }

    public void PhysicsCheck()
    {
        // Without a check object isGround keeps its last value, and isJump is not cleared here.
        if (!groundCheck.Exists())
        {
            return;
        }
        var p = groundCheck.Transform.Position;
        isGround = Physics.OverlapCircle(new Vector2(p.X, p.Y), checkRadius, groundLayer) != null;
        if (isGround)
        {
            if (rb.Exists())
            {
                rb.gravityScale = 4f;
            }
            isJump = false;
        }
    }

    public void Jump()
    {
        if (!canJump || !isGround)
        {
            return;
        }
        isJump = true;
        if (jumpFX.Exists())
        {
            jumpFX.SetActive(true);
            jumpFX.Transform.Position = transform.Position + new Vector3(0f, -0.45f, 0f);
        }
        if (rb.Exists())
        {
            // Replaces the vertical speed and keeps the horizontal one, so a fall in progress does
            // not weaken the jump.
            rb.velocity = new Vector2(rb.velocity.X, jumpForce);
            rb.gravityScale = 4f;
        }
        canJump = false;
        if (anim.Exists())
        {
            anim.SetTrigger("jump");
        }
    }

    public void ButtonJump()
    {
        if (isGround)
        {
            canJump = true;
        }
    }

    public void ButtonAttack() => Attack();

    public void Attack()
    {
        if (isJump || isAttacking)
        {
            return;
        }
        // With the defaults, a bomb at 10.0 s ends the lock around 10.2 s, but the next is refused
        // until 10.5 s.
        if (Time.Time < nextAttack || bombPrefab == null)
        {
            return;
        }
        var copy = Instantiate(bombPrefab, transform.Position, bombPrefab.Transform.LocalRotation);
        var bomb = copy.GetComponent<Bomb>();
        // A prefab without a Bomb is still placed and still starts the cool-down; only the fuse
        // and power bar are skipped.
        if (bomb != null)
        {
            bomb.waitTime = 5f;
            GetComponent<PowerBar>()?.ShowPowerBarForBomb(bomb, 5f, Time.Time);
        }
        nextAttack = Time.Time + attackRate;
        if (rb.Exists())
        {
            // Stops the sideways motion but leaves any vertical speed alone.
            rb.velocity = new Vector2(0f, rb.velocity.Y);
        }
        isAttacking = true;
        StartRoutine(ResetAttackLock());
        if (anim.Exists())
        {
            anim.SetTrigger("attack");
        }
    }

    private IEnumerator<Wait> ResetAttackLock()
    {
        yield return Wait.Seconds(attackMoveLockTime);
        isAttacking = false;
    }

    public void LandFX()
    {
        if (landFX.Exists())
        {
            landFX.SetActive(true);
            landFX.Transform.Position = transform.Position + new Vector3(0f, -0.75f, 0f);
        }
    }

    protected override void onDebugDraw()
    {
        if (groundCheck.Exists())
        {
            Debug.WireCircle(groundCheck.Transform.Position, checkRadius);
        }
    }
}
