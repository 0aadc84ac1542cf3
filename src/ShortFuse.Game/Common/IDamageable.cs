namespace ShortFuse.Game.Common;

/// <summary>Anything a blast, a hit box or the clock can hurt. Health below 1 is death for every receiver.</summary>
public interface IDamageable
{
    void GetHit(float damage);
}
