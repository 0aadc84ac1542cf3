namespace ShortFuse.Game.Enemies;

/// <summary>
/// A state of an enemy's behaviour. States are plain objects that keep no data of their own:
/// everything they use lives on the enemy they are given.
/// </summary>
public abstract class EnemyBaseState
{
    /// <summary>Called once as the enemy enters the state.</summary>
    public abstract void EnterState(Enemy enemy);

    /// <summary>Called every frame while the enemy is alive and in this state.</summary>
    public abstract void OnUpdate(Enemy enemy);
}
