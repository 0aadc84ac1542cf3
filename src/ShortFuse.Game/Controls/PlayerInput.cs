using ShortFuse.Game.Level;
using ShortFuse.Game.Player;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Controls;

/// <summary>
/// Keyboard and pad controls beside the on-screen buttons, through the virtual buttons of the
/// project's input table: holding <see cref="jumpButton"/> charges the jump and letting go
/// releases it, <see cref="bombButton"/> places a bomb, each press of <see cref="kickButton"/>
/// arms or lets fly the kick, <see cref="muteButton"/> toggles the sound. Walking is the player's
/// own "Horizontal" axis. A charge is released only when the player accepted its press, and at
/// most once, also when this component goes away while the button is held.
/// <para>
/// The keys and the pad are the player's while it is played and the menus' otherwise: while the
/// player lives and the game runs, the menu focus is suspended (so the jump's pad A never presses
/// a button); while paused, no new jump, bomb or kick starts (a charge from before the pause is
/// still released when its key comes up), nor from a key that just pressed a menu button.
/// </para>
/// </summary>
public class PlayerInput : Component
{
    public string jumpButton = "Jump";
    public string bombButton = "Bomb";
    public string kickButton = "Kick";
    public string muteButton = "Mute";

    /// <summary>The player to drive; the first active one in the scene when not set.</summary>
    public PlayerController? player;

    private bool _charging;

    protected override void onFrame()
    {
        // Muting works wherever this sits, with a player or without (the menu).
        if (Pressed(muteButton) && GameManager.instance.Exists())
        {
            GameManager.instance.ToggleMute();
        }
        if (!player.Exists())
        {
            _charging = false;
            player = FindFirst<PlayerController>();
        }
        var menus = Engine.Ui.Navigation;
        menus.Suspended = player.Exists() && !player.isDead && Time.TimeScale > 0f;
        if (!player.Exists())
        {
            return;
        }
        if (_charging && !Held(jumpButton))
        {
            Release();
        }
        if (Time.TimeScale == 0f || menus.PressedThisFrame)
        {
            return;
        }
        if (Pressed(jumpButton))
        {
            _charging = player.OnJumpButtonDown();
        }
        if (Pressed(bombButton))
        {
            player.ButtonAttack();
        }
        if (Pressed(kickButton))
        {
            player.ButtonKick();
        }
    }

    protected override void onDisabled()
    {
        Engine.Ui.Navigation.Suspended = false;
        if (_charging)
        {
            Release();
        }
    }

    private void Release()
    {
        _charging = false;
        if (player.Exists())
        {
            player.OnJumpButtonUp();
        }
    }

    // An empty name switches that control off; a key being read for a new binding drives nothing.
    private bool Pressed(string button) => button.Length > 0 && !Engine.Ui.Navigation.KeysTaken && Input.GetButtonDown(button);

    private bool Held(string button) => button.Length > 0 && Input.GetButton(button);
}
