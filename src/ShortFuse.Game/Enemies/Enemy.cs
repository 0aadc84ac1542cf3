using ShortFuse.Game.Common;
using ShortFuse.Game.Level;
using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Enemies;

/// <summary>
/// The common base of the enemy kinds: registration with the game manager, the patrol and
/// attack states, movement, the shared cool-down of attack and skill, the alarm sign, the health
/// display and the death report that the level clear counts on. The kinds add
/// <see cref="IDamageable"/> and their own answers to bombs.
/// </summary>
public partial class Enemy : Component
{
    /// <summary>The state of layer 0 in which a patrolling enemy stands still.</summary>
    public const string IdleState = "idle";

    private const float DeathThreshold = 1f;

    private EnemyBaseState? currentState;
    [NonSerialized] public Animator? anim;
    public int animState;
    private SceneObject? alarmSign;
    public float health;
    public bool isDead;
    public bool hasBomb;
    public bool isBoss;
    private SceneObject? healthBarInstance;
    private Image? healthBarFill;
    private LayoutRect? healthBarFillRT;
    private float healthBarFullWidth = 80f;
    private float healthBarHeight = 5f;
    private float maxHealth;
    private bool hasReportedDead;
    public float speed;
    public Transform? pointA;
    public Transform? pointB;
    [NonSerialized] public Transform? targetPoint;
    public float attackRate;
    private float nextAttack;
    public float attackRange;
    public float skillRange;
    [NonSerialized] public List<SceneObject> attackList = new();
    [NonSerialized] public PatrolState patrolState = new();
    [NonSerialized] public AttackState attackState = new();

    /// <summary>The state that runs each frame while alive; empty before <c>onBegin</c>.</summary>
    public EnemyBaseState? CurrentState => currentState;

    protected override void onCreate() => Init();

    /// <summary>Registration, the animator's layers, the health bar and the alarm sign.</summary>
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
        CreateHealthBar();
        if (transform.ChildCount > 0)
        {
            alarmSign = transform.GetChild(0).SceneObject;
        }
    }

    protected override void onBegin()
    {
        currentState = patrolState;
        patrolState.EnterState(this);
        if (isBoss)
        {
            BossUi()?.SetBossHealth(health);
        }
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
        if (isBoss)
        {
            BossUi()?.UpdateBossHealth(health);
        }
        else
        {
            UpdateHealthBar();
        }
        SetAnimBool("dead", isDead);
        if (!isDead)
        {
            currentState?.OnUpdate(this);
            if (anim.Exists())
            {
                anim.SetInteger("state", animState);
            }
            return;
        }
        if (healthBarInstance.Exists())
        {
            healthBarInstance.SetActive(false);
        }
        ReportDeathOnce();
    }

    /// <summary>Makes <paramref name="state"/> current and enters it.</summary>
    public void TransitionToState(EnemyBaseState state)
    {
        currentState = state;
        state.EnterState(this);
    }

    /// <summary>The damage every kind takes the same way: below 1 health is death, and every hit shows.</summary>
    protected void TakeHit(float damage)
    {
        health -= damage;
        if (health < DeathThreshold)
        {
            health = 0f;
            isDead = true;
        }
        SetAnimTrigger("hit");
    }

    /// <summary>Dies at once whatever the health is left, showing the hit.</summary>
    protected void Die()
    {
        health = 0f;
        isDead = true;
        SetAnimTrigger("hit");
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

    private void SetAnimBool(string parameter, bool value)
    {
        if (anim.Exists())
        {
            anim.SetBool(parameter, value);
        }
    }

    protected void SetAnimTrigger(string parameter)
    {
        if (anim.Exists())
        {
            anim.SetTrigger(parameter);
        }
    }
}
