using ShortFuse.Game.Bombs;
using ShortFuse.Game.Common;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Enemies;

/// <summary>
/// The whale swallows a bomb it has chosen (its skill animation calls <see cref="Swalow"/>):
/// the bomb is put out and gone, the whale grows, and the <see cref="maxBombs"/>-th bomb kills it.
/// </summary>
public class Whale : Enemy, IDamageable
{
    public float scale;
    public int maxBombs = 3;
    private int bombEatenCount;

    public int BombsEaten => bombEatenCount;

    public void GetHit(float damage) => TakeHit(damage);

    public void Swalow()
    {
        if (!targetPoint.Exists())
        {
            return;
        }
        var bomb = targetPoint.SceneObject.GetComponent<Bomb>();
        if (bomb == null)
        {
            return;
        }
        bomb.TurnOff();
        bomb.sceneObject.SetActive(false);
        bombEatenCount += 1;
        transform.LocalScale *= scale;
        if (bombEatenCount >= maxBombs)
        {
            Die();
        }
    }
}
