using System.Numerics;
using ShortFuse.Game.Common;
using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Audio;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Game.Bombs;

/// <summary>
/// A placed bomb: burns its fuse, explodes through its animation (whose events call
/// <see cref="Explotion"/> and <see cref="DestroyThis"/>), pushes and hurts what is near,
/// and relights bombs that were put out.
/// </summary>
public class Bomb : Component
{
    public const string StateOn = "bomb_on";
    public const string StateOff = "bomb_off";
    public const string StateExplosion = "bomb_explotion";

    private Animator? anim;
    private Collider? coll;
    private Rigidbody? rb;
    private bool hasExploded;

    public float startTime;
    public float waitTime;
    public float bombForce;
    public float radius;
    public LayerMask targetLayer;
    public AudioClip? explosionClip;

    /// <summary>The burning fuse's loop: it sounds while the bomb is lit, stops when it is put out or goes off, and starts again when relit.</summary>
    public AudioSource? fuseSound;

    // Reused by every blast so that an explosion allocates no query array.
    private readonly List<Collider> _hits = new();

    public bool HasExploded => hasExploded;

    protected override void onBegin()
    {
        anim = GetComponent<Animator>();
        coll = GetComponent<Collider>();
        rb = GetComponent<Rigidbody>();
        startTime = Time.Time;
        if (!(waitTime > 0f))
        {
            waitTime = 5f;
        }
    }

    protected override void onFrame()
    {
        if (IsOff(anim))
        {
            return;
        }
        if (hasExploded)
        {
            return;
        }
        if (Time.Time - startTime >= waitTime)
        {
            anim?.Play(StateExplosion, 0);
            hasExploded = true;
            StopFuseSound();
        }
    }

    /// <summary>Relit by another bomb's blast: the fuse starts again from zero.</summary>
    public void TurnOn()
    {
        startTime = Time.Time;
        anim?.Play(StateOn, 0);
        sceneObject.Layer = Physics.NameToLayer("Bomb");
        if (fuseSound.Exists() && fuseSound.isActiveAndEnabled && !fuseSound.isPlaying)
        {
            fuseSound.Play();
        }
    }

    /// <summary>Put out by an enemy; the fuse pauses where it is.</summary>
    public void TurnOff()
    {
        anim?.Play(StateOff, 0);
        sceneObject.Layer = Physics.NameToLayer("NPC");
        StopFuseSound();
    }

    /// <summary>The blast; called by the explosion animation.</summary>
    public void Explotion()
    {
        if (coll.Exists())
        {
            coll.enabled = false;
        }
        if (explosionClip != null)
        {
            PlayExplosionSound(explosionClip);
        }

        var center = transform.Position;
        Physics.OverlapCircleNonAlloc(new Vector2(center.X, center.Y), radius, _hits, targetLayer);

        if (rb.Exists())
        {
            rb.gravityScale = 0f;
        }

        foreach (var hit in _hits)
        {
            var target = hit.sceneObject;
            var push = (target.Transform.Position - center + Vector3.UnitY) * bombForce;
            var body = target.GetComponent<Rigidbody>();
            // A collider without a body of its own (a wall in the target layers) is not pushed.
            body?.AddForce(new Vector2(push.X, push.Y), ForceMode.Impulse);

            if (target.CompareTag("Bomb"))
            {
                var other = target.GetComponent<Bomb>();
                if (other != null && IsOff(other.anim ?? target.GetComponent<Animator>()))
                {
                    other.TurnOn();
                    continue;
                }
            }
            var damageable = target.GetComponent<IDamageable>();
            if (damageable != null)
            {
                damageable.GetHit(1f);
                Log.Info(LogTags.Bomb + "爆炸伤害: {0} tag={1}", target.Name, target.Tag);
            }
        }
    }

    /// <summary>Removes the bomb; called at the end of the explosion animation.</summary>
    public void DestroyThis() => Destroy(sceneObject);

    protected override void onDebugDraw() => Debug.WireCircle(transform.Position, radius);

    private void PlayExplosionSound(AudioClip clip)
    {
        var temp = CreateObject("TempAudio_Explosion");
        temp.Transform.Position = transform.Position;
        var source = temp.AddComponent<AudioSource>();
        source.spatialBlend = 0f;
        source.clip = clip;
        source.Play();
        Destroy(temp, clip.length + 0.1f);
    }

    private void StopFuseSound()
    {
        if (fuseSound.Exists())
        {
            fuseSound.Stop();
        }
    }

    private static bool IsOff(Animator? animator) =>
        animator.Exists() && animator.GetCurrentStateName(0) == StateOff;
}
