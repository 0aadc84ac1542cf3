/*
 * Handles the two scene events that onEnabled subscribes to. Each one restarts the countdown, and
 * a load also starts a routine that looks for the player if the reference has gone.
 */
using ShortFuse.Game.Player;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Hud;

/// <summary>A fresh countdown whenever a scene loads or becomes active, and the player looked up again after a load.</summary>
public partial class LevelTimer
{
    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        Log.Info("LevelTimer: 场景加载 - {0}, 模式: {1}", scene.Name, mode.ToString());
        ResetTimer();
        StartRoutine(DelayedFindPlayer());
    }

    private void OnActiveSceneChanged(Scene previous, Scene current)
    {
        Log.Info("LevelTimer: 活动场景已切换 - {0}", current.Name);
        ResetTimer();
    }

    private IEnumerator<Wait> DelayedFindPlayer()
    {
        // The check waits one frame, so it judges the reference as it stands after the load, and
        // one that still exists is kept.
        yield return Wait.Frame;
        if (playerController.Exists())
        {
            yield break;
        }
        playerController = FindFirst<PlayerController>();
        if (playerController != null)
        {
            Log.Info("LevelTimer: 已重新找到玩家引用");
        }
        else
        {
            Log.Warning("LevelTimer: 新场景中未找到玩家");
        }
    }
}
