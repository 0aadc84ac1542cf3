using ShortFuse.Platform.Core;
using ShortFuse.Platform.Input;

namespace ShortFuse.Game.Player;

/// <summary>
/// A keyboard stand-in for the jump charge button: holding the key charges the player's jump,
/// letting go releases it. Released only when the press started a charge, as the button does.
/// </summary>
public class JumpKey : Component
{
    public Key key = Key.Space;

    /// <summary>The player to drive; the first active one in the scene when not set.</summary>
    public PlayerController? player;

    private bool _charging;

    protected override void onFrame()
    {
        if (!player.Exists())
        {
            player = FindFirst<PlayerController>();
            if (!player.Exists())
            {
                return;
            }
        }
        if (Input.GetKeyDown(key))
        {
            _charging = player.OnJumpButtonDown();
        }
        else if (Input.GetKeyUp(key) && _charging)
        {
            _charging = false;
            player.OnJumpButtonUp();
        }
    }
}
