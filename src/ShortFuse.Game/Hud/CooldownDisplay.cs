/*
 * Builds a world-space bar once, in onBegin, and keeps it hidden until Show starts a countdown.
 * While one runs, onFrame takes off the frame's time, turns the share left into the fill's width
 * and colour, and calls Hide when nothing is left. onLateFrame then places the bar over its owner.
 * isActive decides whether time is counted, while the canvas object's own active state decides
 * whether the bar is moved.
 */
using System.Numerics;
using ShortFuse.Game.Common;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Hud;

/// <summary>The bar above the player that counts down until the next bomb may be placed.</summary>
public class CooldownDisplay : Component
{
    private SceneObject? canvasObj;
    private LayoutRect? fillRT;
    private Image? fillImage;
    private LayoutRect? bgRT;
    private bool isActive;
    private float cooldownDuration;
    private float cooldownTimer;

    public float barWidth = 1f;
    public float barHeight = 0.06f;
    public float offsetY = 0.8f;
    public Color bgColor = new(0.2f, 0.2f, 0.2f, 0.6f);
    public Color fillColor = NamedColors.Yellow;

    public SceneObject? Bar => canvasObj;

    public LayoutRect? FillRect => fillRT;

    public Image? FillImage => fillImage;

    public LayoutRect? BackgroundRect => bgRT;

    public bool IsCounting => isActive;

    protected override void onBegin()
    {
        CreateCooldownBar();
        canvasObj!.SetActive(false);
    }

    public void Show(float duration)
    {
        // A call during a countdown restarts it from the new full duration; nothing is added to
        // the time left.
        cooldownDuration = duration;
        cooldownTimer = duration;
        isActive = true;
        if (canvasObj.Exists())
        {
            canvasObj.SetActive(true);
        }
    }

    public void Hide()
    {
        isActive = false;
        if (canvasObj.Exists())
        {
            canvasObj.SetActive(false);
        }
    }

    protected override void onFrame()
    {
        if (!isActive)
        {
            return;
        }
        cooldownTimer -= Time.DeltaTime;
        // A zero-length countdown is over at once; 0/0 must not turn the bar into NaN.
        float ratio = cooldownDuration > 0f ? Math.Clamp(cooldownTimer / cooldownDuration, 0f, 1f) : 0f;
        if (fillRT.Exists())
        {
            // With a duration of 2 and 0.5 left, ratio is 0.25, so a barWidth of 1 gives a fill
            // 0.25 wide.
            fillRT.sizeDelta = new Vector2(ratio * barWidth, barHeight);
        }
        if (fillImage.Exists())
        {
            fillImage.color = ColorRamps.HalfSplit(ratio);
        }
        // Tested after the fill is drawn, so the bar is set to empty in the same frame that hides
        // it.
        if (cooldownTimer <= 0f)
        {
            Hide();
        }
    }

    protected override void onLateFrame()
    {
        if (canvasObj.Exists() && canvasObj.ActiveSelf)
        {
            // Written as a world position, so the offset stays straight up even when the owner,
            // its parent, is turned or scaled.
            canvasObj.Transform.Position = transform.Position + new Vector3(0f, offsetY, 0f);
        }
    }

    private void CreateCooldownBar()
    {
        canvasObj = CreateObject("CooldownCanvas");
        canvasObj.Transform.SetParent(transform, keepWorld: false);
        canvasObj.Transform.LocalPosition = new Vector3(0f, offsetY, 0f);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        canvas.sortingOrder = 10;
        canvas.dynamicPixelsPerUnit = 300f;

        var background = WorldBar.CreateElement("Background", canvasObj.Transform, bgColor);
        background.Rect.sizeDelta = new Vector2(barWidth, barHeight);
        bgRT = background.Rect;

        var fill = WorldBar.CreateElement("Fill", background.Rect.transform, fillColor);
        WorldBar.PinLeftMiddle(fill.Rect);
        fill.Rect.sizeDelta = new Vector2(barWidth, barHeight);
        fillRT = fill.Rect;
        fillImage = fill.Image;
    }
}
