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

    // His own hooks add nothing to the base's yet; they are where a captain's extras would go.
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
            // A point one unit further from the bomb, so he never stops short of it.
            float here = transform.Position.X;
            float away = here > targetPoint.Position.X ? 1f : -1f;
            // Backing off keeps to his floor like any step: a wall or an edge behind him stops him.
            StepTo(MoveTowards(here, here + away, 2f * speed * Time.DeltaTime));
        }
    }
}
