using ShortFuse.Game.Player;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Controls;

/// <summary>The on-screen kick button: each press arms the kick or, when armed, lets it fly.</summary>
public class ButtonKick : Component, IPointerDownHandler
{
    private PlayerController? playerController;

    protected override void onBegin() => playerController = FindFirst<PlayerController>();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (playerController.Exists())
        {
            playerController.ButtonKick();
        }
    }
}
