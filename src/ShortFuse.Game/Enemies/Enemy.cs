using ShortFuse.Game.Common;
using ShortFuse.Game.Level;
using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Enemies;

/// <summary>
/// The common base of the enemy kinds: registration with the game manager and the death
/// report that the level clear counts on.
/// </summary>
public class Enemy : Component
{
    public Animator? anim;
    public float health;
    public bool isDead;
    private bool hasReportedDead;

    protected override void onCreate() => Init();

    /// <summary>Registration and set-up; the kinds extend it.</summary>
    public virtual void Init()
    {
        var manager = GameManager.instance;
        if (manager.Exists())
        {
            manager.IsEnemy(this);
            Log.Info(LogTags.Enemy + "Init: {0} 已注册到 GameManager", name);
        }
        anim = GetComponent<Animator>();
        if (anim.Exists())
        {
            for (int layer = 0; layer < anim.layerCount; layer++)
            {
                anim.SetLayerWeight(layer, 1f);
            }
        }
    }

    protected override void onBegin()
    {
        // A second chance for enemies created before the game manager.
        var manager = GameManager.instance;
        if (manager.Exists())
        {
            manager.IsEnemy(this);
            Log.Info(LogTags.Enemy + "Start 兜底注册: {0}", name);
        }
    }

    protected override void onFrame()
    {
        if (anim.Exists())
        {
            anim.SetBool("dead", isDead);
        }
        if (!isDead)
        {
            return;
        }
        ReportDeathOnce();
    }

    private void ReportDeathOnce()
    {
        if (hasReportedDead)
        {
            return;
        }
        hasReportedDead = true;
        Log.Info(LogTags.Enemy + "{0} isDead=true，上报 GameManager.EnemyDead", name);
        var manager = GameManager.instance;
        if (!manager.Exists())
        {
            Log.Error(LogTags.Enemy + "GameManager.instance 为空，无法上报敌人死亡");
            return;
        }
        manager.EnemyDead(this);
        Log.Info(LogTags.Enemy + "{0} EnemyDead 已调用", name);
    }
}
