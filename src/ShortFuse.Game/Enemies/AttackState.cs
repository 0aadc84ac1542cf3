using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Enemies;

/// <summary>
/// Chasing what the enemy noticed: the listed object nearest along x is the target; the player
/// is attacked, a bomb gets the kind's skill, anything else is only followed. With nothing left
/// to chase the enemy goes back to its patrol.
/// </summary>
public sealed class AttackState : EnemyBaseState
{
    // Neither is used: the state keeps no data of its own. They stay for tools that show states.
#pragma warning disable CS0169
    private object? target;
#pragma warning restore CS0169

    public object? EnemyState { get; set; }

    public override void EnterState(Enemy enemy)
    {
        enemy.Log.Info("发现敌人！");
        enemy.animState = 2;
        enemy.targetPoint = enemy.attackList[0].Transform;
    }

    public override void OnUpdate(Enemy enemy)
    {
        // Hands full: an enemy carrying a bomb neither chooses, moves nor attacks.
        if (enemy.hasBomb)
        {
            return;
        }
        var list = enemy.attackList;
        list.RemoveAll(static o => !o.Exists());
        if (list.Count > 0)
        {
            if (!enemy.targetPoint.Exists())
            {
                enemy.targetPoint = null;
            }
            if (list.Count >= 2)
            {
                ChooseNearest(enemy, list);
            }
            else
            {
                enemy.targetPoint = list[0].Transform;
            }
            var chosen = enemy.targetPoint;
            if (chosen.Exists())
            {
                if (chosen.SceneObject.CompareTag("Player"))
                {
                    enemy.AttackAction();
                }
                else if (chosen.SceneObject.CompareTag("Bomb"))
                {
                    enemy.SkillAction();
                }
                enemy.MoveToTarget();
                return;
            }
        }
        enemy.TransitionToState(enemy.patrolState);
    }

    // Strictly nearer along x than the choice so far replaces it, so a tie keeps the earlier one.
    private static void ChooseNearest(Enemy enemy, List<SceneObject> list)
    {
        if (!enemy.targetPoint.Exists())
        {
            enemy.targetPoint = list[0].Transform;
            return;
        }
        float x = enemy.transform.Position.X;
        foreach (var entry in list)
        {
            if (!entry.Exists())
            {
                continue;
            }
            if (MathF.Abs(x - entry.Transform.Position.X) < MathF.Abs(x - enemy.targetPoint.Position.X))
            {
                enemy.targetPoint = entry.Transform;
            }
        }
    }
}
