using ShortFuse.Platform.Core;
using ShortFuse.Platform.Input;

namespace ShortFuse.Game.Player;

/// <summary>
/// Keyboard stand-ins for the bomb and kick buttons: one press of <see cref="attackKey"/> places
/// a bomb, each press of <see cref="kickKey"/> arms or releases the kick.
/// </summary>
public class BombKeys : Component
{
    public Key attackKey = Key.J;
    public Key kickKey = Key.K;

    /// <summary>The player to drive; the first active one in the scene when not set.</summary>
    public PlayerController? player;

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
        if (Input.GetKeyDown(attackKey))
        {
            player.ButtonAttack();
        }
        if (Input.GetKeyDown(kickKey))
        {
            player.ButtonKick();
        }
    }
}
