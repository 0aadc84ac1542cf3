/*
 * Holds a press as two flags, one for the finger and one for the player's answer, and pairs each
 * accepted OnJumpButtonDown with one OnJumpButtonUp. onCreate finds the player and builds the
 * child whose pointer trigger feeds the two handlers. Three paths end a press: the pointer-up
 * handler, the onFrame check and SafetyRelease. Each clears both flags, so whichever runs first
 * leaves the others nothing to release.
 */
using ShortFuse.Game.Common;
using ShortFuse.Game.Player;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Controls;

/// <summary>
/// The on-screen jump button: a press starts the player's charged jump, lifting the finger
/// releases it. Every charge the player accepted is released exactly once: by the pointer-up, by
/// a frame with no finger left on the screen (a lost pointer-up), or when the button is disabled
/// or destroyed while held. Presses land on a transparent "ChargeOverlay" child built at creation.
/// </summary>
public class JumpButtonCharge : Component
{
    public PlayerController? playerController;

    /// <summary>
    /// True from pointer-down until one of the release paths runs, even when the player refused the
    /// jump or none was found.
    /// </summary>
    private bool isPressed;
    /// <summary>
    /// The answer of OnJumpButtonDown for the current press; OnJumpButtonUp is called only while
    /// this is true, so a refused press is never released.
    /// </summary>
    private bool chargeStarted;
    private SceneObject? _overlay;

    internal SceneObject? Overlay => _overlay;

    protected override void onCreate()
    {
        // A player set beforehand is kept. The search runs only here, so if it finds none, later
        // presses log an error until the field is set from outside.
        if (!playerController.Exists())
        {
            playerController = FindFirst<PlayerController>();
            if (playerController.Exists())
            {
                Log.Info(LogTags.JumpButtonCharge + "通过场景搜索找到 PlayerController: {0}", playerController.name);
            }
            else
            {
                Log.Error(LogTags.JumpButtonCharge + "场景中找不到 PlayerController！");
            }
        }

        _overlay = CreateObject("ChargeOverlay");
        _overlay.Layer = sceneObject.Layer;
        _overlay.Transform.SetParent(transform, keepWorld: false);
        _overlay.Transform.SetAsFirstSibling();
        var layout = _overlay.AddComponent<LayoutRect>();
        // Anchors at the parent's opposite corners with a zero sizeDelta make the overlay exactly
        // as large as the button, and it follows when the button is resized.
        layout.anchorMin = new System.Numerics.Vector2(0f, 0f);
        layout.anchorMax = new System.Numerics.Vector2(1f, 1f);
        layout.sizeDelta = default;
        layout.anchoredPosition = default;
        var catcher = _overlay.AddComponent<RawImage>();
        catcher.color = new Color(0f, 0f, 0f, 0f);
        // The image is drawn with alpha 0, so it is this flag that lets it receive presses.
        catcher.raycastTarget = true;
        var trigger = _overlay.AddComponent<PointerTrigger>();
        trigger.entries.Clear();
        trigger.Add(PointerEventKind.PointerDown, OnPointerDownHandler);
        trigger.Add(PointerEventKind.PointerUp, OnPointerUpHandler);

        Log.Info(LogTags.JumpButtonCharge + "初始化完成 | overlay={0} | playerController set={1} | triggers={2}",
            _overlay.Name, playerController.Exists(), trigger.entries.Count);
    }

    private void OnPointerDownHandler(PointerEventData eventData)
    {
        Log.Info(LogTags.JumpButtonCharge + ">>> PointerDown ENTERED | time={0:F3} <<<", Time.Time);
        isPressed = true;
        // Cleared before the player check, so the early return below cannot leave an earlier
        // press's answer behind.
        chargeStarted = false;
        if (!playerController.Exists())
        {
            Log.Error(LogTags.JumpButtonCharge + "playerController 为 null，请在 Inspector 中指定玩家对象！");
            return;
        }
        chargeStarted = playerController.OnJumpButtonDown();
        Log.Info(LogTags.JumpButtonCharge + "OnJumpButtonDown returned chargeStarted={0}", chargeStarted);
    }

    private void OnPointerUpHandler(PointerEventData eventData)
    {
        isPressed = false;
        Log.Info(LogTags.JumpButtonCharge + "EVENT PointerUp | chargeStarted={0} | time={1:F3}", chargeStarted, Time.Time);
        if (chargeStarted)
        {
            if (playerController.Exists())
            {
                playerController.OnJumpButtonUp();
            }
            else
            {
                Log.Error(LogTags.JumpButtonCharge + "PointerUp 时 playerController 为 null！");
            }
        }
        chargeStarted = false;
    }

    protected override void onFrame()
    {
        // The pointer-up of this press never came: nothing touches the screen any more.
        if (!isPressed || Input.touchCount != 0)
        {
            return;
        }
        Log.Info(LogTags.JumpButtonCharge + "FALLBACK Released (PointerUp漏触发) | chargeStarted={0} | time={1:F3}", chargeStarted, Time.Time);
        isPressed = false;
        if (chargeStarted && playerController.Exists())
        {
            playerController.OnJumpButtonUp();
        }
        chargeStarted = false;
    }

    protected override void onDisabled() => SafetyRelease("onDisabled");

    protected override void onDestroyed() => SafetyRelease("onDestroyed");

    /// <summary>
    /// Disabling and then destroying a held button runs this twice; the first call clears the
    /// flags, so the second releases nothing.
    /// </summary>
    private void SafetyRelease(string hook)
    {
        if (isPressed && chargeStarted && playerController.Exists())
        {
            Log.Info(LogTags.JumpButtonCharge + "{0} 兜底释放", hook);
            playerController.OnJumpButtonUp();
        }
        isPressed = false;
        chargeStarted = false;
    }
}
