using System.Numerics;
using ShortFuse.Game.Common;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Game.Enemies;

/// <summary>
/// An attack hit box: a trigger that the enemy's attack and skill animations switch on and
/// off. The player entering it loses 1 health and is knocked away; with
/// <see cref="bombAvilable"/> a bomb entering it is knocked away too. Only the start of an
/// overlap counts.
/// </summary>
public class HitPoint : Component
{
    private static readonly Vector2 Knock = new(10f, 10f);

    public bool bombAvilable;
    private int dir;

    protected override void onOverlapBegin(Collider other)
    {
        var obj = other.sceneObject;
        dir = transform.Position.X > obj.Transform.Position.X ? -1 : 1;
        if (obj.CompareTag("Player"))
        {
            Log.Info("Player get hurt!");
            obj.GetComponent<IDamageable>()?.GetHit(1f);
            Push(obj);
        }
        if (obj.CompareTag("Bomb") && bombAvilable)
        {
            Log.Info("Bomb get hurt!");
            Push(obj);
        }
    }

    private void Push(SceneObject obj) =>
        obj.GetComponent<Rigidbody>()?.AddForce(new Vector2(dir * Knock.X, Knock.Y), ForceMode.Impulse);
}
