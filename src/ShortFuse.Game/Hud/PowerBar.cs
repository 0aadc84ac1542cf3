/*
 * Builds one hidden bar in onBegin and serves two users with it. For a jump, SetChargeRatio shows
 * the bar and writes the fill directly. For a bomb, ShowPowerBarForBomb stores the fuse's length
 * and start, and onFrame redraws the fill from them until maxPowerBarTime has passed.
 * GetAdjustedPower reads the same stored fuse to work out a kick's strength, so hiding the bar,
 * which forgets the bomb, changes that result too.
 */
using System.Numerics;
using ShortFuse.Game.Bombs;
using ShortFuse.Game.Common;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;
using ShortFuse.Platform.Rendering;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Hud;

/// <summary>
/// The bar above the player: the jump charge while the jump is held, and the fuse of the last
/// placed bomb, which it also turns into the power of the next kick.
/// </summary>
public class PowerBar : Component
{
    private SceneObject? powerBarCanvas;
    private LayoutRect? powerBarFillRT;
    private Image? powerBarFill;
    private SceneObject? powerBarInstance;
    private LayoutRect? centerLineRT;

    public float powerBarFullWidth = 1f;
    public float powerBarHeight = 0.08f;
    public float designBgHeight = 0.1f;
    public float offsetY = 0.8f;
    public float frontDistance = 1.2f;
    public float rotationAngle = 45f;
    public float centerLineWidth = 0.01f;
    public float centerLineHeight = 0.14f;
    public Color centerLineColor = NamedColors.White;

    private bool isActive;
    private float powerBarTimer;
    /// <summary>
    /// Seconds a tracked bomb may keep the bar up, counted from ShowPowerBarForBomb and independent
    /// of the fuse's own length.
    /// </summary>
    public float maxPowerBarTime = 5f;
    private Bomb? trackedBomb;
    private float bombTotalTime = 5f;
    private float bombStartTime;

    private static readonly Color BackgroundColor = new(0.2f, 0.2f, 0.2f, 0.6f);

    /// <summary>The bar's root once it is built; empty before <c>onBegin</c>.</summary>
    public SceneObject? Bar => powerBarInstance;

    public Image? FillImage => powerBarFill;

    public LayoutRect? FillRect => powerBarFillRT;

    public LayoutRect? CenterLineRect => centerLineRT;

    protected override void onBegin()
    {
        CreatePowerBar();
        HidePowerBar();
    }

    public void ShowPowerBar()
    {
        // Before the bar is built this does nothing, and isActive stays false.
        if (powerBarInstance.Exists())
        {
            powerBarInstance.SetActive(true);
            isActive = true;
        }
    }

    public void SetChargeRatio(float ratio)
    {
        // The caller need not show the bar first; the first ratio after a hide brings it back.
        if (powerBarInstance.Exists() && !powerBarInstance.ActiveSelf)
        {
            ShowPowerBar();
        }
        if (powerBarFillRT.Exists() && powerBarFill.Exists())
        {
            SetFill(Math.Clamp(ratio, 0f, 1f));
        }
    }

    public void HidePowerBar()
    {
        if (powerBarInstance.Exists())
        {
            // Forgetting the bomb keeps its fuse from overwriting the next jump charge, and
            // returns GetAdjustedPower to its fixed 2.
            trackedBomb = null;
            powerBarInstance.SetActive(false);
            isActive = false;
        }
    }

    public void ShowPowerBarForBomb(Bomb bomb, float totalTime, float startTime)
    {
        if (!powerBarInstance.Exists())
        {
            return;
        }
        // Only one bomb is tracked: a newer one replaces the last. startTime must be on the
        // Time.Time clock, since the time elapsed is measured against it.
        trackedBomb = bomb;
        bombTotalTime = totalTime;
        bombStartTime = startTime;
        powerBarInstance.SetActive(true);
        isActive = true;
        // Each new bomb gets the full display time, even if the bar was already up.
        powerBarTimer = 0f;
    }

    public float GetAdjustedPower()
    {
        if (!trackedBomb.Exists())
        {
            // The power used when no bomb is tracked or the tracked one no longer exists.
            return 2f;
        }
        float remaining = Math.Clamp(bombTotalTime - (Time.Time - bombStartTime), 0f, bombTotalTime);
        // An earlier kick is stronger. With a 5 second fuse, 5 left gives 9.5, 2.5 left gives 5,
        // and a spent fuse gives 0.5.
        return Math.Clamp(remaining / bombTotalTime * 9f + 0.5f, 0.5f, 10f);
    }

    public float GetCurrentPower() => GetAdjustedPower();

    public bool IsActive() => isActive;

    protected override void onFrame()
    {
        if (!isActive)
        {
            return;
        }
        if (powerBarInstance.Exists())
        {
            var camera = Camera.Main(Engine);
            if (camera != null)
            {
                // Turned before the bomb check, so the bar faces the camera during a jump charge
                // as well.
                powerBarInstance.Transform.Rotation = camera.transform.Rotation;
            }
        }
        // Without a bomb the fill stays as SetChargeRatio left it, and the display time does not
        // run.
        if (!trackedBomb.Exists())
        {
            return;
        }
        UpdatePowerBar();
        powerBarTimer += Time.DeltaTime;
        if (powerBarTimer >= maxPowerBarTime)
        {
            HidePowerBar();
        }
    }

    protected override void onLateFrame()
    {
        if (powerBarInstance.Exists() && powerBarInstance.ActiveSelf)
        {
            // Set in world space after the frame's updates, so the bar stays upright over the
            // owner however the owner is turned.
            powerBarInstance.Transform.Position = transform.Position + new Vector3(0f, offsetY, 0f);
        }
    }

    private void CreatePowerBar()
    {
        float w = OwnerWidth();

        powerBarCanvas = CreateObject("PowerBarCanvas");
        powerBarCanvas.Transform.SetParent(transform, keepWorld: true);
        powerBarCanvas.Transform.LocalPosition = new Vector3(0f, offsetY, 0f);
        // Half the owner's width: an owner 2 units wide gives a scale of 1, and one of unknown
        // width counts as 1 and gives 0.5.
        powerBarCanvas.Transform.LocalScale = new Vector3(w * 0.5f, w * 0.5f, 1f);
        var canvas = powerBarCanvas.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        canvas.sortingOrder = 5;
        canvas.dynamicPixelsPerUnit = 300f;

        var background = WorldBar.CreateElement("Background", powerBarCanvas.Transform, BackgroundColor, keepWorld: true);
        background.Rect.sizeDelta = new Vector2(powerBarFullWidth, designBgHeight);

        var fill = WorldBar.CreateElement("Fill", background.Rect.transform, NamedColors.Red, keepWorld: true);
        WorldBar.PinLeftMiddle(fill.Rect);
        fill.Rect.sizeDelta = new Vector2(powerBarFullWidth, powerBarHeight);

        var centerLine = WorldBar.CreateElement("CenterLine", background.Rect.transform, centerLineColor, keepWorld: true);
        // Both anchors sit at the background's centre, so the line marks the half-way point
        // whatever the fill's width. At 0.14 against 0.1 it is taller than the background and
        // stays visible beyond it.
        centerLine.Rect.anchorMin = new Vector2(0.5f, 0.5f);
        centerLine.Rect.anchorMax = new Vector2(0.5f, 0.5f);
        centerLine.Rect.sizeDelta = new Vector2(centerLineWidth, centerLineHeight);

        powerBarFillRT = fill.Rect;
        powerBarFill = fill.Image;
        centerLineRT = centerLine.Rect;
        // Set last; the other methods take this field as the sign that the bar is ready.
        powerBarInstance = powerBarCanvas;
    }

    // Only called while a bomb is tracked.
    private void UpdatePowerBar()
    {
        if (powerBarFillRT.Exists() && powerBarFill.Exists())
        {
            // For a 5 second fuse with 2 seconds gone, (5 - 2) / 5 fills 0.6 of the bar.
            SetFill(Math.Clamp((bombTotalTime - (Time.Time - bombStartTime)) / bombTotalTime, 0f, 1f));
        }
    }

    private void SetFill(float r)
    {
        // Callers must first check that both the fill's rect and its image exist, and pass r
        // already clamped to 0 to 1.
        powerBarFillRT!.sizeDelta = new Vector2(r * powerBarFullWidth, powerBarHeight);
        powerBarFill!.color = ColorRamps.Fill(r);
    }

    /// <summary>
    /// The owner's width: its sprite's, else its collider's, else 1. A width of 0 or less (a
    /// sprite renderer with no image yet) counts as absent, or the bar would shrink to nothing.
    /// </summary>
    private float OwnerWidth()
    {
        float width = GetComponent<SpriteRenderer>()?.bounds.size.X ?? 0f;
        // Written as a negation so that NaN, which fails every comparison, also falls through to
        // the collider.
        if (!(width > 0f))
        {
            width = GetComponent<Collider>()?.bounds.size.X ?? 0f;
        }
        return width > 0f ? width : 1f;
    }
}
