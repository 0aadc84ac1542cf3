using ShortFuse.Game.Common;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Enemies;

/// <summary>Walking back and forth between the two patrol points until something is noticed.</summary>
public sealed class PatrolState : EnemyBaseState
{
    /// <summary>Closer than this along x, a patrol point counts as reached.</summary>
    public const float ArrivalDistance = 0.01f;

    public override void EnterState(Enemy enemy)
    {
        enemy.animState = 1;
        enemy.SwitchPoint();
    }

    public override void OnUpdate(Enemy enemy)
    {
        if (!enemy.targetPoint.Exists())
        {
            enemy.SwitchPoint();
            if (!enemy.targetPoint.Exists())
            {
                enemy.Log.Warning("[PatrolState] {0} targetPoint 仍为空，请检查 pointA/pointB 是否已赋值", enemy.name);
                return;
            }
        }
        // The idle animation is the pause between two walks.
        bool blocked = false;
        if (!(enemy.anim.Exists() && enemy.anim.GetCurrentStateName(0) == Enemy.IdleState))
        {
            enemy.animState = 1;
            enemy.MoveToTarget();
            blocked = enemy.StepBlocked;
        }
        // A point beyond a wall or an edge is as far as the walk goes: turn there.
        if (blocked || MathF.Abs(enemy.transform.Position.X - enemy.targetPoint.Position.X) < ArrivalDistance)
        {
            enemy.SwitchPoint();
            enemy.TransitionToState(enemy.patrolState);
        }
        if (enemy.attackList.Count > 0)
        {
            enemy.TransitionToState(enemy.attackState);
        }
    }
}
