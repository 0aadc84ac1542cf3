using System.Numerics;
using ShortFuse.Game.Enemies;
using ShortFuse.Game.Level;
using ShortFuse.Game.Player;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Game.Tests.Content;

/// <summary>
/// The heights the levels are built around, measured with the real player in the real rooms:
/// each step up is climbed with a full charge and not with a tap. The player stands beside the
/// step on the lower side, jumps straight up and steers over once it has risen.
/// </summary>
public sealed class ChargedJumpHeightTests : IDisposable
{
    private const float Dt = 0.02f;
    private const float FeetBelowCentre = 0.69f;

    private readonly Engine _engine;

    public ChargedJumpHeightTests()
    {
        _engine = RealContent.Engine();
    }

    public void Dispose() => RealContent.Forget();

    // level, where the player stands (x and the top it stands on), which way the step is, the
    // step's top, and how long to steer over it.
    [Theory]
    [InlineData(1, -4.45f, -3f, 1, 0f, 0.5f)]   // floor to the first platform
    [InlineData(2, -2.5f, -3f, -1, -1f, 0.5f)]  // out of the hold onto the near deck
    [InlineData(2, 5.8f, -1f, -1, 2f, 0.15f)]   // far deck to the spar, beside its post
    [InlineData(3, 2.5f, -3f, 1, 0f, 0.5f)]     // deck to the quarterdeck with the exit
    [InlineData(3, -0.5f, 0f, -1, 3f, 0.5f)]    // mast top to the crow's nest
    [InlineData(4, -2.5f, -2f, 1, 0f, 0.5f)]    // the rock's step to its top
    [InlineData(4, 1.6f, 0f, 1, 2f, 0.5f)]      // the rock's top to the far shelf
    [InlineData(5, -5.45f, -2f, 1, 1f, 0.5f)]   // shelf to the ledge over the first pit
    [InlineData(5, -2.5f, -4f, 1, -2f, 0.5f)]   // out of the first pit
    [InlineData(6, -2.5f, -3f, 1, -1f, 0.5f)]   // floor to the middle terrace
    [InlineData(6, 2.5f, -1f, 1, 1f, 0.5f)]     // middle terrace to the top one
    [InlineData(6, -1.6f, -1f, -1, 2f, 0.5f)]   // middle terrace to the ledge over the floor
    [InlineData(7, 4.5f, -3f, 1, 0f, 0.5f)]     // yard to the far tower
    [InlineData(7, -5.4f, 0f, 1, 2f, 0.5f)]     // tower to the bridge, two across
    [InlineData(8, -1.5f, -3f, 1, -2f, 0.5f)]   // hall to the block under the gap
    [InlineData(8, -0.6f, -2f, -1, 1f, 0.5f)]   // block up through the gap to the gallery
    [InlineData(9, -3.45f, -3f, 1, 0f, 0.5f)]   // floor to the middle platform
    [InlineData(9, -2.6f, 0f, -1, 1f, 0.6f)]    // middle platform to the entry balcony
    public void A_full_charge_climbs_the_step_and_a_tap_does_not(int level, float x, float from, int toward, float top, float steer)
    {
        Assert.Equal(top + FeetBelowCentre, JumpFrom(level, x, from, toward, steer, hold: 1.5f), 1);
        Assert.True(Player.isGround);

        float tapped = JumpFrom(level, x, from, toward, steer, hold: 0f);
        Assert.True(tapped < top + FeetBelowCentre - 0.5f, $"a tap reached {tapped - FeetBelowCentre} on a step to {top}");
        Assert.True(Player.isGround);
    }

    private PlayerController Player => _engine.FindFirst<PlayerController>()!;

    // Starts the level afresh, places the player, charges for `hold` seconds, steers and lands.
    private float JumpFrom(int level, float x, float from, int toward, float steer, float hold)
    {
        Assert.True(_engine.Start(level));
        _engine.StepSeconds(2.5f, Dt);
        // Only the jump is measured here: no enemy gets in the way.
        foreach (var enemy in _engine.FindAll<Enemy>())
        {
            enemy.sceneObject.SetActive(false);
        }
        var player = Player;
        var body = player.GetComponent<Rigidbody>()!;
        body.position = new Vector2(x, from + FeetBelowCentre);
        body.velocity = Vector2.Zero;
        _engine.StepSeconds(0.3f, Dt);
        Assert.True(player.isGround, $"no ground to stand on at ({x}, {from})");
        Assert.Equal(from + FeetBelowCentre, player.transform.Position.Y, 1);

        Assert.True(player.OnJumpButtonDown());
        if (hold > 0f)
        {
            _engine.StepSeconds(hold, Dt);
        }
        player.OnJumpButtonUp();
        _engine.StepSeconds(0.2f, Dt);
        if (toward > 0)
        {
            player.MoveRight();
        }
        else
        {
            player.MoveLeft();
        }
        _engine.StepSeconds(steer, Dt);
        player.StopMove();
        _engine.StepSeconds(1.2f, Dt);
        return player.transform.Position.Y;
    }
}
