using ShortFuse.Game.Common;

namespace ShortFuse.Game.Enemies;

/// <summary>The bald pirate: the plain enemy, who kicks bombs away with the base skill.</summary>
public class BaldPirate : Enemy, IDamageable
{
    public void GetHit(float damage) => TakeHit(damage);
}
