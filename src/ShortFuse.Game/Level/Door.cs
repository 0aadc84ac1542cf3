/*
 * Drives the level's exit through three stages. At scene start the door registers with the game
 * manager and disables its collider, so touches go unnoticed. When the last enemy is gone, the
 * manager calls OpenDoor, which plays an animation and enables the collider. The player's touch
 * then leads, directly or through a timed routine, to the manager's NextLevel.
 */
using ShortFuse.Game.Common;
using ShortFuse.Game.Player;
using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Game.Level;

/// <summary>
/// The exit door: closed (trigger area off) until the level is clear, then the first touch of the
/// player starts its door-in passage and loads the next level once the passage has played.
/// </summary>
public class Door : Component
{
    /// <summary>
    /// Seconds to wait before the next level when there is no collider for the player to touch.
    /// </summary>
    private const float AutoAdvanceDelay = 2f;

    private Animator? anim;
    private BoxCollider? coll;
    /// <summary>
    /// Set by the player's first touch and not reset here, so one door starts only one level change
    /// by touch.
    /// </summary>
    private bool isTriggered;
    public AnimationClip? exitOpenClip;

    internal BoxCollider? TriggerArea => coll;

    internal bool IsTriggered => isTriggered;

    protected override void onBegin()
    {
        anim = GetComponent<Animator>();
        coll = GetComponent<BoxCollider>();
        if (!coll.Exists())
        {
            coll = AddComponent<BoxCollider>();
            coll.isTrigger = true;
            Log.Warning(LogTags.Door + "未找到 BoxCollider2D，已自动添加并设为触发器");
        }
        // The game manager took its instance in onCreate, before any onBegin.
        var manager = GameManager.instance;
        if (manager.Exists())
        {
            // Registering lets the manager open this door directly; without it, EnemyDead falls
            // back to searching the scene for a door.
            manager.IsExitDoor(this);
        }
        coll.enabled = false;
        StartRoutine(PlayExitOpen());
    }

    private IEnumerator<Wait> PlayExitOpen()
    {
        // Resumes a frame after onBegin, then plays the state that bears the clip's own name.
        yield return Wait.Frame;
        if (anim.Exists() && exitOpenClip != null)
        {
            anim.Play(exitOpenClip.name);
        }
    }

    /// <summary>Called by the game manager when the last enemy has died.</summary>
    public void OpenDoor()
    {
        Log.Info(LogTags.Door + "OpenDoor 调用: anim={0}, coll={1}", anim.Exists(), coll.Exists());
        // Runs before the collider work and returns normally when the animator or state is
        // missing, so a lack of animation cannot keep the exit shut.
        PlayOpening();

        if (!coll.Exists())
        {
            coll = GetComponent<BoxCollider>();
            if (coll.Exists())
            {
                Log.Warning(LogTags.Door + "碰撞体引用丢失，已从门自身重新获取 BoxCollider2D");
            }
        }
        if (coll.Exists())
        {
            if (!coll.isTrigger)
            {
                // A collider found in onBegin is taken as it is, so its trigger flag is first
                // checked here; onOverlapBegin depends on it.
                coll.isTrigger = true;
                Log.Warning(LogTags.Door + "BoxCollider2D 的 isTrigger 未勾选，已自动修复");
            }
            coll.enabled = true;
            Log.Info(LogTags.Door + "碰撞体已启用: enabled={0}, isTrigger={1}", coll.enabled, coll.isTrigger);
        }
        else
        {
            Log.Error(LogTags.Door + "仍然没有 BoxCollider2D，启用兜底：2 秒后自动进入下一关");
            // With no collider no touch can arrive, so the level would never end; the timer takes
            // the place of the player's touch.
            StartRoutine(DelayedNextLevel(AutoAdvanceDelay));
        }
    }

    // The opening animation, by the first state that exists; a missing one costs only the animation.
    private void PlayOpening()
    {
        if (!anim.Exists())
        {
            Log.Error(LogTags.Door + "缺少 Animator，无法播放开门动画");
            return;
        }
        // "open" takes precedence; the state named after exitOpenClip is tried only when layer 0
        // has no "open".
        if (anim.HasState(0, "open"))
        {
            anim.Play("open");
            Log.Info(LogTags.Door + "播放 open 动画");
            return;
        }
        if (exitOpenClip != null && anim.HasState(0, exitOpenClip.name))
        {
            anim.Play(exitOpenClip.name);
            Log.Info(LogTags.Door + "open 状态不存在，回退播放 {0}", exitOpenClip.name);
            return;
        }
        Log.Warning(LogTags.Door + "未找到 \"open\" 或 \"{0}\" 动画状态，跳过动画，碰撞体逻辑继续执行", exitOpenClip?.name ?? "");
    }

    protected override void onOverlapBegin(Collider other)
    {
        // Other objects, such as enemies, are ignored without using up the single trigger.
        if (isTriggered || !other.sceneObject.CompareTag("Player"))
        {
            return;
        }
        // Set before the passage starts, so a second overlap during the delay cannot queue another
        // NextLevel and skip a level.
        isTriggered = true;
        var player = other.sceneObject.GetComponent<PlayerController>();
        if (player.Exists())
        {
            player.PlayDoorIn();
            // The wait equals the clip's length: a 1.5-second clip loads the next level after 1.5
            // seconds, and no clip gives 0, which skips the wait.
            float delay = player.doorInClip != null ? player.doorInClip.length : 0f;
            StartRoutine(DelayedNextLevel(delay));
        }
        else
        {
            var manager = GameManager.instance;
            if (manager.Exists())
            {
                manager.NextLevel();
            }
        }
    }

    private IEnumerator<Wait> DelayedNextLevel(float delay)
    {
        if (delay > 0f)
        {
            yield return Wait.Seconds(delay);
        }
        // Looked up after the wait, not before, because the manager may have been destroyed in the
        // meantime; without one nothing is loaded.
        var manager = GameManager.instance;
        if (manager.Exists())
        {
            manager.NextLevel();
        }
    }
}
