/*
 * Holds the player's shared state and the lifecycle hooks that drive it. onBegin gathers the
 * components, settles the starting health, hides the sprite and starts the delayed appearance.
 * Until _appearReady is set, and again once isDead is, the physics step only holds the body still;
 * otherwise it runs PhysicsCheck, Movement and Jump in that order. The frame hook serves the
 * display side: a pending door animation, the animator's death flag and the power bar during a
 * charge.
 */
using System.Numerics;
using ShortFuse.Game.Common;
using ShortFuse.Game.Hud;
using ShortFuse.Game.Level;
using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Audio;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;
using ShortFuse.Platform.Rendering;

namespace ShortFuse.Game.Player;

/// <summary>
/// The player character: health and death, ground test, walking and facing, the charged jump,
/// bombs and kicks, its sounds, and the appearance and door passages. One concern per file:
/// Movement, Jump, Health, Audio, Door, Attack.
/// </summary>
public partial class PlayerController : Component, IDamageable
{
    private Rigidbody? rb;
#pragma warning disable CS0169 // part of the player's stored layout, read by nothing
    private bool rbmass;
#pragma warning restore CS0169
    private Animator? anim;
    private AudioSource? audioSource;
    private AudioSource? deathAudioSource;
    private AudioSource? footstepAudioSource;
    private List<SceneObject> _tempAudioObjects = new();
    /// <summary>
    /// -1, 0 or 1 from the touch buttons; at 0 Movement reads the keyboard axis instead.
    /// </summary>
    private float buttonMoveDir;

    public float speed;
    public float jumpForce;
    public float health;
    public bool isDead;
    public Transform? groundCheck;
    public float checkRadius;
    public LayerMask groundLayer;
    public bool isGround;
    public bool isJump;
    private bool canJump;
    public SceneObject? jumpFX;
    public SceneObject? landFX;

    public SceneObject? bombPrefab;
    public float nextAttack;
    public float attackRate = 0.5f;
    public float kickForce = 15f;
    public float kickRadius = 2f;
    public float kickRate = 0.5f;
    public LayerMask bombLayer;
    private float nextKick;

    public float minJumpForce = 5f;
    public float maxJumpForce = 18f;
    public float maxJumpChargeTime = 1.5f;
    private bool isJumpCharging;
    private float jumpChargeStartTime;
    private float currentJumpForce;
    public PowerBar? powerBar;
    private bool isChargingKick;
    public CooldownDisplay? cooldownDisplay;

    public AnimationClip? doorInClip;
    public AnimationClip? doorOutClip;
    /// <summary>
    /// A request for the next frame, which clears it and then calls PlayDoorOut.
    /// </summary>
    private bool _pendingDoorOut;
    public float playerAppearDelay = 1.5f;
    private SpriteRenderer? _spriteRenderer;
    /// <summary>
    /// Gates the physics step and the charge display; onBegin resets it before the appearance
    /// routine starts.
    /// </summary>
    private bool _appearReady;

    public AudioClip? jumpClip;
    public AudioClip? landClip;
    public AudioClip? attackClip;
    public AudioClip? hitClip;
    public AudioClip? deathClip;
    public AudioClip? footstepClip;

    /// <summary>The boot meeting a bomb; without it a kick sounds like placing (<see cref="attackClip"/>).</summary>
    public AudioClip? kickClip;
    public float footstepVolume = 0.3f;

    private const float FullHealth = 3f;
    private const string NoUiWarning = LogTags.PlayerController + "UIManager.instance 为空，跳过血量与结算界面显示";

    private readonly UIManagerLink _ui = new();

    protected override void onBegin()
    {
        // A player already dead gets no setup at all, so rb and anim stay unset and code using
        // them has to test them first.
        if (isDead)
        {
            return;
        }
        rb = GetComponent<Rigidbody>();
        anim = GetComponent<Animator>();

        audioSource = GetComponent<AudioSource>();
        // From here on audioSource is present, so the settings below need no test.
        if (!audioSource.Exists())
        {
            audioSource = AddComponent<AudioSource>();
        }
        audioSource.playOnAwake = false;
        audioSource.spatialBlend = 0f;
        audioSource.volume = 1f;

        if (!powerBar.Exists())
        {
            // An assigned bar wins, then one already on this object, and only then is a new one
            // added.
            powerBar = GetComponent<PowerBar>() ?? AddComponent<PowerBar>();
        }
        if (!cooldownDisplay.Exists())
        {
            cooldownDisplay = GetComponent<CooldownDisplay>() ?? AddComponent<CooldownDisplay>();
        }
        audioSource.mute = false;

        health = StartingHealth();
        // Without a UI manager the link yields null and the display is skipped; health itself is
        // already set.
        _ui.Find(this, NoUiWarning)?.Updatehealth(health);

        LogSoundSetup();

        _spriteRenderer = GetComponent<SpriteRenderer>();
        if (_spriteRenderer.Exists())
        {
            _spriteRenderer.enabled = false;
        }
        _appearReady = false;
        // Started last: a flag or sprite change made by the routine cannot be overwritten by the
        // setup above.
        StartRoutine(DelayedAppear());
    }

    // Registers with the game manager and takes the carried-over health; 3 when there is none to take.
    private float StartingHealth()
    {
        var manager = GameManager.instance;
        if (!manager.Exists())
        {
            Log.Warning(LogTags.PlayerController + "GameManager.instance 为空，无法注册玩家，以满血 {0} 开始", FullHealth);
            return FullHealth;
        }
        manager.IsPlayer(this);
        float loaded = manager.LoadHealth();
        // A stored 0 or less counts as nothing carried over: 0 gives 3, while 1 stays 1. There is
        // no upper limit here.
        return loaded <= 0f ? FullHealth : loaded;
    }

    protected override void onFrame()
    {
        if (_pendingDoorOut)
        {
            // Cleared before the call, so a request raised while PlayDoorOut runs is kept for the
            // next frame.
            _pendingDoorOut = false;
            PlayDoorOut();
        }
        if (anim.Exists())
        {
            anim.SetBool("dead", isDead);
        }
        if (!isDead && _appearReady && isJumpCharging && powerBar.Exists())
        {
            // Worked out from the start time on each frame rather than summed, so uneven frames
            // add no error.
            powerBar.SetChargeRatio(ChargeRatio(Time.Time - jumpChargeStartTime));
        }
    }

    protected override void onPhysicsStep()
    {
        if (isDead || !_appearReady)
        {
            if (rb.Exists())
            {
                // Repeated on each step and on both axes, so speed gained from gravity in between
                // does not build up.
                rb.velocity = Vector2.Zero;
            }
            return;
        }
        // Goes first because it refreshes isGround and clears isJump on landing, and the calls
        // after it should see this step's values.
        PhysicsCheck();
        Movement();
        Jump();
    }

    protected override void onDestroyed()
    {
        StopDeathSound();
        StopFootstepSound();
    }

    protected override void onDebugDraw()
    {
        // Draws the circle that PhysicsCheck tests around groundCheck; its fallback to the
        // object's own position is not drawn.
        if (groundCheck.Exists())
        {
            Debug.WireCircle(groundCheck.Position, checkRadius);
        }
    }
}
