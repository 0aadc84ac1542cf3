using ShortFuse.Game.Player;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Controls;

/// <summary>
/// The on-screen bomb button: each press asks the player to place a bomb. Like the other touch
/// buttons it finds the player itself, so a template of touch controls needs no wiring.
/// </summary>
public class ButtonBomb : Component, IPointerDownHandler
{
    private PlayerController? playerController;

    protected override void onBegin() => playerController = FindFirst<PlayerController>();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (playerController.Exists())
        {
            playerController.ButtonAttack();
        }
    }
}
