using System.Numerics;
using ShortFuse.Game.Common;
using ShortFuse.Game.Player;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Controls;

/// <summary>
/// A self-contained hold-to-charge jump button: it times its own charge, shows it on a "ForceBar"
/// strip along its bottom edge, and on release pushes the player's body upwards itself, with no
/// look at the ground, the player's health or readiness.
/// </summary>
public class StandaloneChargeJump : Component
{
    private const float BuiltBarHeight = 8f;

    public float minJumpForce = 5f;
    public float maxJumpForce = 18f;
    public float maxChargeTime = 1.5f;
    public Color barColor = NamedColors.Green;

    private bool isCharging;
    private float chargeStartTime;
    private Image? forceBarImage;
    private PlayerController? playerController;
    private Rigidbody? playerRb;

    internal Image? ForceBarImage => forceBarImage;

    protected override void onBegin()
    {
        playerController = FindFirst<PlayerController>();
        if (playerController.Exists())
        {
            playerRb = playerController.GetComponent<Rigidbody>();
        }

        var existing = transform.Find("ForceBar");
        if (existing != null)
        {
            forceBarImage = existing.SceneObject.GetComponent<Image>();
        }
        else
        {
            forceBarImage = BuildForceBar();
        }

        var trigger = GetComponent<PointerTrigger>() ?? AddComponent<PointerTrigger>();
        trigger.Add(PointerEventKind.PointerDown, _ => OnPointerDown());
        trigger.Add(PointerEventKind.PointerUp, _ => OnPointerUp());
    }

    private Image BuildForceBar()
    {
        var bar = CreateObject("ForceBar");
        bar.Layer = sceneObject.Layer;
        bar.Transform.SetParent(transform, keepWorld: false);
        var layout = bar.AddComponent<LayoutRect>();
        layout.anchorMin = new Vector2(0f, 0f);
        layout.anchorMax = new Vector2(1f, 0f);
        layout.pivot = new Vector2(0f, 0f);
        layout.sizeDelta = new Vector2(0f, BuiltBarHeight);
        layout.anchoredPosition = Vector2.Zero;
        var image = bar.AddComponent<Image>();
        image.color = barColor;
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Horizontal;
        image.fillOrigin = FillOrigin.Left;
        image.fillAmount = 0f;
        return image;
    }

    public void OnPointerDown()
    {
        isCharging = true;
        chargeStartTime = Time.Time;
        if (forceBarImage.Exists())
        {
            forceBarImage.fillAmount = 0f;
        }
    }

    protected override void onFrame()
    {
        if (isCharging && forceBarImage.Exists())
        {
            forceBarImage.fillAmount = ChargeRatio();
        }
    }

    public void OnPointerUp()
    {
        if (!isCharging)
        {
            return;
        }
        isCharging = false;
        float force = minJumpForce + (maxJumpForce - minJumpForce) * ChargeRatio();
        if (playerRb.Exists())
        {
            // Whatever the body was doing vertically, the push starts from rest.
            playerRb.velocity = new Vector2(playerRb.velocity.X, 0f);
            playerRb.AddForce(new Vector2(0f, force), ForceMode.Impulse);
        }
        if (forceBarImage.Exists())
        {
            forceBarImage.fillAmount = 0f;
        }
    }

    // A charge time of 0 or less would divide by zero: such a button is fully charged at once.
    private float ChargeRatio() =>
        maxChargeTime > 0f ? Math.Clamp((Time.Time - chargeStartTime) / maxChargeTime, 0f, 1f) : 1f;
}
