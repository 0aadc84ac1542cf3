using System.Numerics;
using ShortFuse.Game.Common;
using ShortFuse.Game.Player;
using ShortFuse.Platform.Audio;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Game.Enemies;

/// <summary>
/// The big guy picks up a bomb he has chosen and throws it towards the player (his skill
/// animation calls <see cref="PickUpBomb"/> and later <see cref="ThrowAway"/>). The bomb keeps
/// burning in his hands; while he holds it he does nothing else.
/// </summary>
public class BigAGuy : Enemy, IDamageable
{
    public Transform? pickupPoint;
    public float power;

    /// <summary>The heave as a held bomb leaves his hands.</summary>
    public AudioClip? throwClip;

    public void GetHit(float damage) => TakeHit(damage);

    public void PickUpBomb()
    {
        if (!targetPoint.Exists() || !targetPoint.SceneObject.CompareTag("Bomb") || hasBomb)
        {
            return;
        }
        var bomb = targetPoint;
        var hold = pickupPoint.Exists() ? pickupPoint : transform;
        bomb.Position = hold.Position;
        bomb.SetParent(hold, keepWorld: true);
        var body = bomb.SceneObject.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.bodyType = BodyType.Kinematic;
        }
        hasBomb = true;
    }

    /// <summary>
    /// Throws the held bomb out of his hands into the level (his group's parent, or the scene's
    /// root where there is none), towards the player, or where he faces when there is no player.
    /// </summary>
    public void ThrowAway()
    {
        if (!hasBomb || !targetPoint.Exists())
        {
            return;
        }
        var bomb = targetPoint;
        var body = bomb.SceneObject.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.bodyType = BodyType.Dynamic;
        }
        bomb.SetParent(transform.Parent?.Parent, keepWorld: true);
        float direction = ThrowDirection();
        body?.AddForce(new Vector2(direction, 1f) * power, ForceMode.Impulse);
        hasBomb = false;
        PlaySkillSound(throwClip);
    }

    private float ThrowDirection()
    {
        var player = FindFirst<PlayerController>();
        if (player == null)
        {
            return Facing.IsFacingLeft(transform) ? -1f : 1f;
        }
        return player.transform.Position.X - transform.Position.X < 0f ? -1f : 1f;
    }
}
