using System.Numerics;
using ShortFuse.Platform.Audio;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Enemies;

/// <summary>
/// The attack on the player and the skill on a bomb: animation triggers under one shared
/// cool-down. The harm itself is done by the hit boxes the animations switch on.
/// </summary>
public partial class Enemy
{
    /// <summary>The "attack" trigger, when the target is within <see cref="attackRange"/> and the cool-down allows.</summary>
    public void AttackAction()
    {
        if (!targetPoint.Exists())
        {
            return;
        }
        if (DistanceToTarget() < attackRange && Time.Time > nextAttack)
        {
            SetAnimTrigger("attack");
            Log.Info("普通攻击");
            nextAttack = Time.Time + attackRate;
        }
    }

    /// <summary>The "skill" trigger, when the target is within <see cref="skillRange"/> and the cool-down allows.</summary>
    public virtual void SkillAction()
    {
        if (!targetPoint.Exists())
        {
            return;
        }
        if (DistanceToTarget() < skillRange && Time.Time > nextAttack)
        {
            SetAnimTrigger("skill");
            Log.Info("这是炸弹，使用技能攻击");
            nextAttack = Time.Time + attackRate;
        }
    }

    private float DistanceToTarget()
    {
        var here = transform.Position;
        var there = targetPoint!.Position;
        return Vector2.Distance(new Vector2(here.X, here.Y), new Vector2(there.X, there.Y));
    }

    /// <summary>
    /// A kind's sound for what its skill did to a bomb, over its own voice (the first audio source
    /// beside it, which its attack clip plays on), so the attack's clip is left as it is.
    /// </summary>
    protected void PlaySkillSound(AudioClip? clip)
    {
        if (clip != null && GetComponent<AudioSource>() is { } voice && voice.isActiveAndEnabled)
        {
            voice.PlayOneShot(clip);
        }
    }
}
