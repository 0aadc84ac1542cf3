using System.Numerics;
using ShortFuse.Game.Common;
using ShortFuse.Game.Hud;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;
using ShortFuse.Platform.Rendering;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Enemies;

/// <summary>
/// The health display: a small bar floating above the enemy, or for a boss the HUD's boss
/// slider. The bar's fill shrinks from the right and turns from green through yellow to red.
/// </summary>
public partial class Enemy
{
    private const string NoBossUiWarning = LogTags.Enemy + "场景中没有 Boss 血条（IBossHealthUi），Boss 的生命值不会显示";

    private static readonly Color BarBackground = new(0f, 0f, 0f, 0.6f);

    private IBossHealthUi? _bossUi;
    private bool _bossUiReported;

    /// <summary>The bar's canvas, "HealthBarCanvas"; empty for a boss.</summary>
    public SceneObject? HealthBar => healthBarInstance;

    public LayoutRect? HealthBarFillRect => healthBarFillRT;

    public Image? HealthBarFill => healthBarFill;

    /// <summary>The scene's boss slider, kept once found; a scene without one is said once.</summary>
    private IBossHealthUi? BossUi()
    {
        if (_bossUi is Component known && known.Exists() && known.isActiveAndEnabled)
        {
            return _bossUi;
        }
        _bossUi = FindFirst<IBossHealthUi>();
        if (_bossUi == null && !_bossUiReported)
        {
            _bossUiReported = true;
            Log.Warning(NoBossUiWarning);
        }
        return _bossUi;
    }

    private void CreateHealthBar()
    {
        if (isBoss)
        {
            return;
        }
        maxHealth = health;
        float w = OwnWidth();
        healthBarFullWidth = 1f;
        healthBarHeight = 0.08f;

        var canvasObject = CreateObject("HealthBarCanvas");
        canvasObject.Transform.SetParent(transform, keepWorld: false);
        canvasObject.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        canvasObject.Transform.LocalScale = new Vector3(w / 2f, w / 2f, 1f);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        canvas.sortingOrder = 1;

        var background = WorldBar.CreateElement("Bg", canvasObject.Transform, BarBackground, keepWorld: false);
        background.Rect.sizeDelta = new Vector2(healthBarFullWidth, 0.1f);

        var fill = WorldBar.CreateElement("Fill", background.Rect.transform, NamedColors.Red, keepWorld: false);
        WorldBar.PinLeftMiddle(fill.Rect);
        fill.Rect.sizeDelta = new Vector2(healthBarFullWidth, healthBarHeight);

        // A bar is only shown: taps go through it to whatever lies below.
        background.Image.raycastTarget = false;
        fill.Image.raycastTarget = false;

        healthBarInstance = canvasObject;
        healthBarFill = fill.Image;
        healthBarFillRT = fill.Rect;
    }

    // Looked up once: the bar follows the sprite's flip every frame.
    private SpriteRenderer? ownSprite;

    private void UpdateHealthBar()
    {
        if (!healthBarInstance.Exists())
        {
            return;
        }
        var bar = healthBarInstance.Transform;
        var camera = Camera.Main(Engine);
        bar.Rotation = camera != null ? camera.transform.Rotation : Quaternion.Identity;
        if (!ownSprite.Exists())
        {
            ownSprite = GetComponent<SpriteRenderer>();
        }
        var sprite = ownSprite;
        float side = sprite != null && sprite.flipX ? -1f : 1f;
        var scale = bar.LocalScale;
        bar.LocalScale = new Vector3(MathF.Abs(scale.X) * side, scale.Y, scale.Z);

        // A bar built at health 0 has nothing to be a share of: it shows empty.
        float ratio = maxHealth > 0f ? Math.Clamp(health / maxHealth, 0f, 1f) : 0f;
        if (healthBarFillRT.Exists())
        {
            healthBarFillRT.sizeDelta = new Vector2(ratio * healthBarFullWidth, healthBarHeight);
        }
        if (healthBarFill.Exists())
        {
            healthBarFill.color = ColorRamps.HalfSplit(ratio);
        }
    }

    /// <summary>The sprite's width, else the collider's, else 1. A renderer with no sprite yet has no width to give.</summary>
    private float OwnWidth()
    {
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite != null && sprite.sprite != null)
        {
            return sprite.bounds.size.X;
        }
        var collider = GetComponent<Collider>();
        if (collider != null)
        {
            return collider.bounds.size.X;
        }
        return 1f;
    }
}
