using System.Numerics;
using ShortFuse.Game.Common;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Enemies;

/// <summary>
/// The captain backs away from a bomb he has chosen: while his skill plays on animation layer
/// 1 he steps away from it, facing it, faster than the attack state walks him towards it.
/// </summary>
public class Captain : Enemy, IDamageable
{
    /// <summary>The animation layer and state of the startled step back.</summary>
    public const int SkillLayer = 1;

    public const string SkillState = "skill";

    public override void Init() => base.Init();

    protected override void onFrame() => base.onFrame();

    public void GetHit(float damage) => TakeHit(damage);

    public override void SkillAction()
    {
        base.SkillAction();
        if (!targetPoint.Exists())
        {
            return;
        }
        FilpDirection();
        if (anim.Exists() && anim.GetCurrentStateName(SkillLayer) == SkillState)
        {
            var here = transform.Position;
            float away = here.X > targetPoint.Position.X ? 1f : -1f;
            var point = new Vector2(here.X + away, here.Y);
            var moved = MoveTowards(new Vector2(here.X, here.Y), point, 2f * speed * Time.DeltaTime);
            transform.Position = new Vector3(moved, 0f);
        }
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float step)
    {
        var gap = to - from;
        float length = gap.Length();
        return length <= step || length == 0f ? to : from + gap / length * step;
    }
}
