using ShortFuse.Game.Bombs;
using ShortFuse.Game.Common;
using ShortFuse.Platform.Audio;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Enemies;

/// <summary>The cucumber blows out the fuse of a bomb it has chosen (its skill animation calls <see cref="SetOff"/>).</summary>
public class Cucumber : Enemy, IDamageable
{
    /// <summary>The puff that blows a fuse out; heard only when there was a bomb to put out.</summary>
    public AudioClip? blowClip;

    public void GetHit(float damage) => TakeHit(damage);

    /// <summary>Puts the targeted bomb out; nothing happens when the target is no bomb.</summary>
    public void SetOff()
    {
        if (!targetPoint.Exists())
        {
            return;
        }
        var bomb = targetPoint.SceneObject.GetComponent<Bomb>();
        if (bomb == null)
        {
            return;
        }
        bomb.TurnOff();
        PlaySkillSound(blowClip);
    }
}
