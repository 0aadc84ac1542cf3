/*
 * Drives the on-screen walking and kick buttons with simulated fingers and checks what the player
 * and the bomb do. The Start helper builds a scene, starts it and runs three frames; a test then
 * touches a button by name, steps a few frames and reads the rigidbody's X velocity. Input takes
 * effect through frames, so a touch without a following Frames call shows nothing. The test of a
 * first-frame press builds its own scene, because the helper's three frames would already have
 * used up that moment.
 */
using System.Numerics;
using ShortFuse.Game.Bombs;
using ShortFuse.Game.Controls;
using ShortFuse.Game.Player;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Input;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Game.Tests.Controls;

public sealed class ButtonMovementTests : IDisposable
{
    private readonly TestGame _game = new TestGame().WithBombLayers();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The cast holds as long as the test engine runs on a manual input source; with another source
    /// each test here that touches a button would throw.
    /// </summary>
    private ManualInputSource Input => (ManualInputSource)_game.Engine.Input.Source;

    private PlayerController Player => _game.Engine.FindFirst<PlayerController>()!;

    private float WalkingSpeed => Player.GetComponent<Rigidbody>()!.velocity.X;

    /// <summary>The player on a floor, a left and a right walking button and a kick button.</summary>
    private void Start(bool withPlayer = true, int rightDirection = 1)
    {
        // Made before the scene callback so that the callback can capture it as the player's bomb
        // prefab.
        var template = BombRigs.Bomb(_game.Engine, null, Vector3.Zero, withEvents: false);
        _game.Scene(1, scene =>
        {
            Rigs.Floor(scene);
            if (withPlayer)
            {
                Rigs.Player(scene, p =>
                {
                    p.bombPrefab = template;
                    // A layer mask has one bit per layer, so the layer's index is shifted into
                    // place rather than assigned directly.
                    p.bombLayer = new LayerMask(1 << BombRigs.BombLayer);
                });
            }
            var canvas = TouchRig.Canvas(scene);
            TouchRig.Button(canvas, "Left", 100, 600).AddComponent<ButtonMovement>().direction = ButtonMovement.MoveDirection.Left;
            // The cast lets a test pass a number such as 7, whatever the enum defines, since C#
            // doesn't check enum casts.
            TouchRig.Button(canvas, "Right", 250, 600).AddComponent<ButtonMovement>().direction = (ButtonMovement.MoveDirection)rightDirection;
            TouchRig.Button(canvas, "Kick", 1100, 600).AddComponent<ButtonKick>();
        });
        _game.Start(1);
        _game.Frames(3);
    }

    private SceneObject Button(string name) => _game.Engine.Find(name)!;

    [Theory]
    [InlineData("Left", 1, -5f)]
    [InlineData("Right", 1, 5f)]
    [InlineData("Right", 7, 5f)] // any direction but Left walks right
    public void Holding_a_walking_button_walks_that_way_and_letting_go_stops(string button, int rightDirection, float speed)
    {
        Start(rightDirection: rightDirection);

        Input.Touch(0, Button(button));
        _game.Frames(5);
        Assert.Equal(speed, WalkingSpeed, 3);

        Input.RemoveTouch(0);
        _game.Frames(2);
        Assert.Equal(0f, WalkingSpeed, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void With_both_held_the_later_press_wins_and_releasing_either_stops(int lifted)
    {
        Start();
        Input.Touch(0, Button("Left"));
        _game.Frames(3);
        Input.Touch(1, Button("Right"));
        _game.Frames(3);
        Assert.Equal(5f, WalkingSpeed, 3);

        // Whichever finger is lifted, the other still rests on its button, yet the speed must drop
        // to 0 and not go back to that button's direction.
        Input.RemoveTouch(lifted);
        _game.Frames(2);

        Assert.Equal(0f, WalkingSpeed, 3);
    }

    [Fact]
    public void A_press_in_the_first_frame_of_the_scene_reaches_its_player()
    {
        var template = BombRigs.Bomb(_game.Engine, null, Vector3.Zero, withEvents: false);
        _game.Scene(1, scene =>
        {
            Rigs.Floor(scene);
            Rigs.Player(scene);
            TouchRig.Button(TouchRig.Canvas(scene), "Right", 250, 600).AddComponent<ButtonMovement>().direction = ButtonMovement.MoveDirection.Right;
        });
        _game.Start(1);
        // The touch is set after the scene starts but before its first frame has run.
        Input.Touch(0, Button("Right"));
        _game.Frames(3);

        Assert.Equal(5f, WalkingSpeed, 3);
    }

    [Fact]
    public void Two_presses_of_the_kick_button_make_one_kick_and_its_release_does_nothing()
    {
        Start();
        Player.ButtonAttack();
        _game.Frames(1);
        var bomb = Assert.Single(_game.Engine.FindAll<Bomb>()).GetComponent<Rigidbody>()!;
        // Places the bomb one unit to the player's right and stops it, so any later X speed comes
        // from the kick.
        bomb.transform.Position = Player.transform.Position + new Vector3(1f, 0f, 0f);
        bomb.velocity = Vector2.Zero;

        Input.Touch(0, Button("Kick"));
        _game.Frames(1);
        Input.RemoveTouch(0);
        _game.Frames(1);
        // The first press and its release must leave the bomb at rest; the second press alone sets
        // it moving.
        Assert.Equal(0f, bomb.velocity.X, 3);

        Input.Touch(0, Button("Kick"));
        _game.Frames(1);
        Assert.True(bomb.velocity.X > 5f, $"the bomb moves at {bomb.velocity.X}");
    }

    [Fact]
    public void Buttons_in_a_scene_without_a_player_do_nothing_and_log_nothing()
    {
        Start(withPlayer: false);
        // Counted after the start-up frames, so whatever start-up logs doesn't matter and a line
        // caused by the buttons would.
        int lines = _game.Log.Entries.Count;

        // Three finger ids keep the three presses down at the same time; reusing one id would move
        // a single finger.
        foreach (var (finger, name) in new[] { (0, "Left"), (1, "Right"), (2, "Kick") })
        {
            Input.Touch(finger, Button(name));
        }
        _game.Frames(2);
        Input.ReleaseAll();
        _game.Frames(2);

        Assert.Equal(lines, _game.Log.Entries.Count);
    }
}
