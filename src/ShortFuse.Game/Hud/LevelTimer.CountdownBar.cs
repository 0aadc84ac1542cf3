/*
 * Builds a background and a fill on a world-space canvas parented to the player, then keeps them
 * in step with the countdown. CreateCountdownBar runs once from onBegin; after that each counted
 * frame calls UpdateCountdownBar for width and colour and PositionCountdownBar for place and tilt.
 * Without a player no bar is built, and both update methods return early because their fields are
 * still null.
 */
using System.Numerics;
using ShortFuse.Game.Common;
using ShortFuse.Game.Player;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;
using ShortFuse.Platform.Rendering;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Hud;

/// <summary>The small bar in front of the player that shows the time left.</summary>
public partial class LevelTimer
{
    private SceneObject? countdownBarInstance;
    private LayoutRect? countdownBarFillRT;
    private Image? countdownBarFill;
    private float barFullWidth = 1f;
    private float barHeight = 0.08f;

    /// <summary>
    /// Taller than the fill's 0.08, so a rim of background shows around the fill's height.
    /// </summary>
    private const float BackgroundHeight = 0.1f;
    private static readonly Color BackgroundColor = new(0.1f, 0.1f, 0.3f, 0.6f);

    internal SceneObject? CountdownBar => countdownBarInstance;

    internal LayoutRect? CountdownFill => countdownBarFillRT;

    internal Image? CountdownFillImage => countdownBarFill;

    private void CreateCountdownBar()
    {
        if (!playerController.Exists())
        {
            return;
        }
        float w = PlayerWidth(playerController.sceneObject);
        var root = CreateObject("CountdownBarCanvas");

        if (playerController.sceneObject.Scene == null)
        {
            // The reference names the player's template, not the player placed in the level.
            var placed = FindFirst<PlayerController>();
            if (placed == null)
            {
                Log.Error("LevelTimer: playerController 引用的是预制体而不是场景中的实例，场景中也找不到玩家，未创建倒计时条");
                Destroy(root);
                return;
            }
            // This replaces the reference for the whole timer, so the death check, the fatal hit
            // and the bar's placing all act on the placed player from here on.
            playerController = placed;
        }

        root.Transform.SetParent(playerController.transform, keepWorld: true);
        root.Transform.LocalPosition = Vector3.Zero;
        // A player 2 units wide gives a scale of 1, one 3 wide gives 1.5: the bar's size follows
        // half the player's width.
        root.Transform.LocalScale = new Vector3(w * 0.5f, w * 0.5f, 1f);
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        canvas.sortingOrder = 5;
        canvas.dynamicPixelsPerUnit = 300f;

        var background = WorldBar.CreateElement("Background", root.Transform, BackgroundColor, keepWorld: true);
        background.Rect.pivot = new Vector2(0.5f, 0.5f);
        background.Rect.sizeDelta = new Vector2(barFullWidth, BackgroundHeight);
        background.Rect.anchoredPosition = Vector2.Zero;

        var fill = WorldBar.CreateElement("Fill", background.Rect.transform, NamedColors.Green, keepWorld: true);
        WorldBar.PinLeftMiddle(fill.Rect);
        fill.Rect.sizeDelta = new Vector2(barFullWidth, barHeight);

        // The fields are set only once the bar is complete, so an early return above leaves them
        // as they were.
        countdownBarFillRT = fill.Rect;
        countdownBarFill = fill.Image;
        countdownBarInstance = root;
        // The bar starts inactive; a later ResetTimer turns it on.
        root.SetActive(false);
    }

    // The bar is scaled to the player's drawn width, else its collider's, else 1.
    private static float PlayerWidth(SceneObject player)
    {
        var sprite = player.GetComponent<SpriteRenderer>();
        if (sprite != null)
        {
            return sprite.bounds.size.X;
        }
        var collider = player.GetComponent<Collider>();
        return collider != null ? collider.bounds.size.X : 1f;
    }

    private void UpdateCountdownBar()
    {
        if (!countdownBarFillRT.Exists() || !countdownBarFill.Exists())
        {
            return;
        }
        // A limit of 0 in level data would make the ratio 0/0; the bar then shows empty.
        float r = timeLimit > 0f ? Math.Clamp(currentTime / timeLimit, 0f, 1f) : 0f;
        // With 45 of 60 seconds left, r is 0.75. Time added beyond the limit leaves the bar full,
        // since r stops at 1.
        countdownBarFillRT.sizeDelta = new Vector2(r * barFullWidth, barHeight);
        countdownBarFill.color = ColorRamps.Fill(r);
    }

    private void PositionCountdownBar()
    {
        if (!countdownBarInstance.Exists() || !playerController.Exists())
        {
            return;
        }
        var cam = Camera.Main(Engine);
        var view = cam != null ? cam.transform.Rotation : Quaternion.Identity;
        var bar = countdownBarInstance.Transform;
        // The right-hand rotation applies first: the bar is tilted in its own plane by
        // rotationAngle degrees, then turned to match the camera. Without a main camera only the
        // tilt remains.
        bar.Rotation = view * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotationAngle * MathF.PI / 180f);
        var player = playerController.transform;
        // The player's yaw tells which way it is turned: at 0 the bar sits frontDistance along
        // positive X, at 180 the same distance along negative X.
        float side = player.EulerAngles.Y > 90f ? -1f : 1f;
        // Setting the world position each time overrides the offset the bar would inherit as the
        // player's child.
        bar.Position = player.Position + new Vector3(side * frontDistance, 0f, 0f);
    }
}
