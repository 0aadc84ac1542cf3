using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace ShortFuse.Platform.Core;

/// <summary>
/// Runs once, while the game loads, the few methods the ahead-of-time build cannot hold and the
/// JIT would otherwise compile in the middle of play: the vectorised sine and cosine behind an
/// object's first turn, and the broad phase's removal of a fixture, met at the first blast.
/// Each costs the frame that meets it up to a millisecond. The physics queries come along: their
/// first call is slow too, though they are compiled ahead of time.
/// </summary>
public static class Warmup
{
    private static int _done;

    /// <summary>Safe on any thread and at any time; does its work only the first time.</summary>
    public static void Run()
    {
        if (Interlocked.Exchange(ref _done, 1) != 0)
        {
            return;
        }
        _ = Rotations.ToEuler(Rotations.FromEuler(new Vector3(10f, 20f, 30f)));

        // A world of its own: nothing of the game's is touched.
        var world = new World(AVector2.Zero);
        var moving = world.CreateBody(AVector2.Zero, 0f, BodyType.Dynamic);
        var fixture = moving.CreateRectangle(1f, 1f, 1f, AVector2.Zero);
        world.CreateBody(new AVector2(0.5f, 0f), 0f, BodyType.Static).CreateCircle(0.5f, 1f);
        world.Step(1f / 60f);
        var box = new AABB(new AVector2(-1f, -1f), new AVector2(1f, 1f));
        world.QueryAABB(static _ => true, ref box);
        moving.Remove(fixture);
        world.Step(1f / 60f);
        world.Remove(moving);
        world.Step(1f / 60f);
    }
}
