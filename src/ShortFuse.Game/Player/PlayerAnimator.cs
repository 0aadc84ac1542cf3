/*
 * Looks up three components on its own object once, in onBegin, and hands them out through
 * read-only properties, which stay null before that and for any component the object lacks.
 */
using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Game.Player;

/// <summary>Keeps the player's animator, body and controller at hand for animation code.</summary>
public class PlayerAnimator : Component
{
    private Animator? anim;
    private Rigidbody? rb;
    private PlayerController? controller;

    public Animator? Animator => anim;

    public Rigidbody? Body => rb;

    public PlayerController? Controller => controller;

    protected override void onBegin()
    {
        anim = GetComponent<Animator>();
        rb = GetComponent<Rigidbody>();
        controller = GetComponent<PlayerController>();
    }
}
