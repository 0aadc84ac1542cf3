namespace ShortFuse.Game.Common;

/// <summary>
/// What the player and the game manager tell the scene's UI manager: the health icons and the
/// game-over panel. The UI manager implements it; the callers find it in the scene.
/// </summary>
public interface IGameUi
{
    void Updatehealth(float health);

    void GameOverUI(bool show);
}
