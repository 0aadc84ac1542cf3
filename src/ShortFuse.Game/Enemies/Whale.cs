using System.Numerics;
using ShortFuse.Game.Bombs;
using ShortFuse.Game.Common;
using ShortFuse.Platform.Audio;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Game.Enemies;

/// <summary>
/// The whale swallows a bomb it has chosen (its skill animation calls <see cref="Swalow"/>):
/// the bomb is put out and gone, the whale grows (upwards from the floor it lies on), and the
/// <see cref="maxBombs"/>-th bomb kills it.
/// </summary>
public class Whale : Enemy, IDamageable
{
    public float scale;
    public int maxBombs = 3;

    /// <summary>The gulp of a swallowed bomb.</summary>
    public AudioClip? gulpClip;
    private int bombEatenCount;

    public int BombsEaten => bombEatenCount;

    public void GetHit(float damage) => TakeHit(damage);

    public void Swalow()
    {
        if (!targetPoint.Exists())
        {
            return;
        }
        var bomb = targetPoint.SceneObject.GetComponent<Bomb>();
        // A bomb already swallowed (by this whale or another) is no longer in the world.
        if (bomb == null || !bomb.sceneObject.ActiveInHierarchy)
        {
            return;
        }
        bomb.TurnOff();
        bomb.sceneObject.SetActive(false);
        // The swallowed bomb stays where it went down, so as the target it would stay nearest
        // for good: the whale looks again among what it still notices.
        targetPoint = null;
        bombEatenCount += 1;
        PlaySkillSound(gulpClip);
        Grow();
        if (bombEatenCount >= maxBombs)
        {
            Die();
        }
    }

    // Scaling is about the middle; the whale grows upwards from where it lies, not into the floor.
    private void Grow()
    {
        var body = GetComponent<Collider>();
        float bottom = body != null ? body.bounds.min.Y : 0f;
        transform.LocalScale *= scale;
        if (body != null)
        {
            transform.Position += new Vector3(0f, bottom - body.bounds.min.Y, 0f);
        }
    }
}
