using System.Numerics;
using ShortFuse.Game.Common;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Player;

/// <summary>Ground test, walking and facing; the touch buttons' entry points.</summary>
public partial class PlayerController
{
    private const float GroundedGravityScale = 4f;

    public void MoveLeft() => buttonMoveDir = -1f;

    public void MoveRight() => buttonMoveDir = 1f;

    public void StopMove() => buttonMoveDir = 0f;

    /// <summary>The ground test of each physics step.</summary>
    public void PhysicsCheck()
    {
        Vector3 feet = groundCheck.Exists() ? groundCheck.Position : transform.Position;
        isGround = Physics.OverlapCircle(new Vector2(feet.X, feet.Y), checkRadius, groundLayer) != null;
        if (isGround)
        {
            if (rb.Exists())
            {
                rb.gravityScale = GroundedGravityScale;
            }
            isJump = false;
            if (anim.Exists())
            {
                anim.SetBool("jump", false);
                anim.SetBool("ground", true);
            }
        }
        else if (anim.Exists())
        {
            anim.SetBool("ground", false);
        }
    }

    /// <summary>
    /// Walking by velocity, the same on the ground and in the air. A held touch button wins over
    /// the keyboard; the vertical velocity is left to gravity and jumps.
    /// </summary>
    public void Movement()
    {
        float h = buttonMoveDir;
        if (h == 0f)
        {
            h = Input.GetAxisRaw("Horizontal");
        }
        if (anim.Exists())
        {
            anim.SetBool("running", h != 0f);
            anim.SetFloat("speed", MathF.Abs(h * speed));
        }
        if (rb.Exists())
        {
            rb.velocity = new Vector2(h * speed, rb.velocity.Y);
        }
        if (h > 0f)
        {
            Facing.FaceRight(transform);
        }
        else if (h < 0f)
        {
            Facing.FaceLeft(transform);
        }
    }
}
