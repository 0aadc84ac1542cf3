using ShortFuse.Game.Common;

namespace ShortFuse.Game.Enemies;

/// <summary>The pirate in a cap: the plain enemy in another coat, with the base skill on bombs.</summary>
public class Cap : Enemy, IDamageable
{
    public void GetHit(float damage) => TakeHit(damage);
}
