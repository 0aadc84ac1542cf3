using ShortFuse.Game.Common;
using ShortFuse.Game.Enemies;
using ShortFuse.Game.Hud;
using ShortFuse.Game.Options;
using ShortFuse.Game.Player;
using ShortFuse.Platform.Audio;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Level;

/// <summary>
/// The hub of one level: the registry of its player, enemies and exit door, the level clear,
/// the game-over flag, mute and music, and the scene commands (in GameManager.Scenes.cs).
/// </summary>
public partial class GameManager : Component
{
    /// <summary>The game manager of the current scene; one left over from an earlier scene is absent.</summary>
    public static GameManager? instance;

    private PlayerController? player;
    private Door? doorExit;
    public bool gameOver;
    public bool isMuted;
    public AudioClip? bgmClip;
    private AudioSource? bgmSource;
    /// <summary>Told the new mute state after each toggle; listeners come from level data.</summary>
    public MuteEvent? onMuteChanged;
    public List<Enemy> enemies = new();

    /// <summary>Listeners of the mute setting; each receives the new <see cref="isMuted"/>.</summary>
    public sealed class MuteEvent : UiEvent<bool>
    {
    }

    private readonly UIManagerLink _ui = new();
    private readonly List<Enemy> _sceneEnemies = new();

    internal Door? RegisteredDoor => doorExit;

    internal AudioSource? MusicSource => bgmSource;

    protected override void onCreate()
    {
        if (instance.Exists())
        {
            Destroy(sceneObject);
            return;
        }
        instance = this;
        // The player's settings (volumes, bindings) hold from the first scene on, whoever starts the game.
        GameSettings.For(Engine);
        ApplyStoredMute();
        StartMusic();
        CollectSceneEnemies();
    }

    protected override void onFrame()
    {
        if (!player.Exists())
        {
            return;
        }
        gameOver = player.isDead;
        _ui.Find(this, "GameManager: UIManager.instance 为空")?.GameOverUI(gameOver);
    }

    public void IsPlayer(PlayerController controller) => player = controller;

    public void IsExitDoor(Door door) => doorExit = door;

    public void IsEnemy(Enemy enemy)
    {
        if (!enemies.Contains(enemy))
        {
            enemies.Add(enemy);
        }
    }

    /// <summary>The level-clear test: the report that empties the list saves progress and opens the door.</summary>
    public void EnemyDead(Enemy enemy)
    {
        string enemyName = enemy.name;
        Log.Info(LogTags.GameManager + "EnemyDead 收到: {0}, 列表中 enemies 数量: {1}", enemyName, enemies.Count);
        if (!enemies.Remove(enemy))
        {
            Log.Warning(LogTags.GameManager + "{0} 不在 enemies 列表中，跳过（可能已移除）", enemyName);
            return;
        }
        Log.Info(LogTags.GameManager + "{0} 已移除，剩余 enemies: {1}", enemyName, enemies.Count);
        if (enemies.Count > 0)
        {
            return;
        }

        SaveData();
        Log.Info(LogTags.GameManager + "所有敌人已清除，准备开门");
        if (!doorExit.Exists())
        {
            doorExit = FindFirst<Door>();
        }
        if (doorExit.Exists())
        {
            Log.Info(LogTags.GameManager + "调用 doorExit.OpenDoor()");
            doorExit.OpenDoor();
        }
        else
        {
            Log.Error(LogTags.GameManager + "doorExit 未赋值，请确保场景中有 Door 调用了 GameManager.IsExitDoor()");
        }
    }

    // Enemies whose own onCreate ran before this one could not register: list them now.
    private void CollectSceneEnemies()
    {
        _sceneEnemies.Clear();
        Engine.FindAll(_sceneEnemies);
        foreach (var enemy in _sceneEnemies)
        {
            if (!enemies.Contains(enemy))
            {
                enemies.Add(enemy);
                Log.Info(LogTags.GameManager + "主动收集 Enemy: {0}", enemy.name);
            }
        }
        _sceneEnemies.Clear();
    }

    protected override void onDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
