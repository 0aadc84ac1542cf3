using ShortFuse.Game.Player;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Controls;

/// <summary>
/// An on-screen walking button: held, it walks the player in <see cref="direction"/>; released, it
/// stops the player, whatever other walking button is still held.
/// </summary>
public class ButtonMovement : Component, IPointerDownHandler, IPointerUpHandler
{
    public enum MoveDirection
    {
        Left = 0,
        Right = 1,
    }

    public MoveDirection direction = MoveDirection.Left;

    private PlayerController? playerController;

    // Looked up once: a button that finds no player stays inert.
    protected override void onBegin() => playerController = FindFirst<PlayerController>();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!playerController.Exists())
        {
            return;
        }
        if (direction == MoveDirection.Left)
        {
            playerController.MoveLeft();
        }
        else
        {
            playerController.MoveRight();
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (playerController.Exists())
        {
            playerController.StopMove();
        }
    }
}
