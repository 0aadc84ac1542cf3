/*
 * Checks placement, rotation and sibling order on small trees of transforms. Make builds the trees
 * from templates on one shared engine that is never stepped, so the results come from the
 * transforms alone. Expected positions are worked out by hand, and AssertNear compares them with a
 * tolerance because turns go through floating-point sines and cosines.
 */
using System.Numerics;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Tests.Core;

public sealed class TransformTests
{
    private static readonly Engine Engine = new();

    private static Transform Make(string name, Transform? parent = null)
    {
        var t = Engine.CreateTemplate(name).Transform;
        // With keepWorld false the new transform's local values stay untouched, and a null parent
        // leaves it a root.
        t.SetParent(parent, keepWorld: false);
        return t;
    }

    /// <summary>
    /// The player has no parent, so its local and world rotations agree and all four ways must give
    /// the same result.
    /// </summary>
    public enum TurnBy
    {
        EulerAngles,
        LocalEulerAngles,
        Rotation,
        LocalRotation,
    }

    [Theory]
    [InlineData(TurnBy.EulerAngles)]
    [InlineData(TurnBy.LocalEulerAngles)]
    [InlineData(TurnBy.Rotation)]
    [InlineData(TurnBy.LocalRotation)]
    public void The_half_turn_about_the_vertical_axis_mirrors_every_child_and_reads_back_as_facing_left(TurnBy how)
    {
        var player = Make("player");
        player.Position = new Vector3(2, 0, 0);
        var hand = Make("hand", player);
        hand.LocalPosition = new Vector3(1, 0, 0);
        var bar = Make("bar", hand);
        bar.LocalPosition = new Vector3(0.5f, 1, 0);

        var half = new Vector3(0, 180, 0);
        switch (how)
        {
            case TurnBy.EulerAngles:
                player.EulerAngles = half;
                break;
            case TurnBy.LocalEulerAngles:
                player.LocalEulerAngles = half;
                break;
            case TurnBy.Rotation:
                player.Rotation = Rotations.FromEuler(half);
                break;
            case TurnBy.LocalRotation:
                player.LocalRotation = Rotations.FromEuler(half);
                break;
        }

        // Half a turn about y negates x offsets: the hand lands at 2 - 1 = 1 and the bar at 2 -
        // 1.5 = 0.5. Heights do not change.
        AssertNear(new Vector3(1, 0, 0), hand.Position);
        AssertNear(new Vector3(0.5f, 1, 0), bar.Position);
        // The same rotation can also be written as x 180, y 0, z 180, or with y at -180. Both
        // would fail a test of y above 90, so the reading has to come back as 180.
        Assert.True(player.EulerAngles.Y > 90, $"y = {player.EulerAngles.Y}");
        Assert.InRange(player.EulerAngles.Y, 179.99f, 180.01f);
        Assert.True(bar.EulerAngles.Y > 90, $"child y = {bar.EulerAngles.Y}");
        Assert.True(bar.IsMirrored);
        AssertNear(new Vector3(-1, 0, 0), bar.Right);

        player.EulerAngles = Vector3.Zero;
        // Turned back, the offsets add up again: 2 + 1 + 0.5 = 3.5.
        AssertNear(new Vector3(3.5f, 1, 0), bar.Position);
        Assert.False(bar.IsMirrored);
        Assert.True(bar.EulerAngles.Y < 90);
    }

    /// <summary>
    /// No case has x at 90 or 270, where y and z turn about the same axis and could not be read
    /// back separately. The 350 case requires angles to be returned from 0 up to 360, not as -10.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 180, 0)]
    [InlineData(0, 0, 90)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 200, 10)]
    [InlineData(0, 180, 315)]
    public void Euler_angles_apply_z_then_x_then_y_and_read_back_as_set(float x, float y, float z)
    {
        var q = Rotations.FromEuler(x, y, z);
        // In a quaternion product the right-hand factor acts first, so this order applies z, then
        // x, then y.
        var byHand = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathF.PI / 180)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathF.PI / 180)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathF.PI / 180);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(q, byHand)) > 0.99999f);

        var back = Rotations.ToEuler(q);
        AssertNear(new Vector3(x, y, z), back, 0.01f);

        var child = Make("child", Make("parent"));
        child.EulerAngles = new Vector3(x, y, z);
        AssertNear(new Vector3(x, y, z), child.EulerAngles, 0.01f);
    }

    /// <summary>
    /// The parent sits at (10, 5), turned 90 degrees and scaled by 2. Keeping the world placement,
    /// the offset (-9, -3) is turned back to (-3, 9) and halved to (-1.5, 4.5). Keeping local
    /// values, (1, 2) is doubled to (2, 4), turned to (-4, 2) and moved to (6, 7).
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 2f, -1.5f, 4.5f, 0f)]
    [InlineData(false, 6f, 7f, 1f, 2f, 90f)]
    public void Attaching_keeps_either_the_world_placement_or_the_local_values(
        bool keepWorld, float worldX, float worldY, float localX, float localY, float worldZAngle)
    {
        var parent = Make("parent");
        parent.Position = new Vector3(10, 5, 0);
        parent.EulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 1);
        var item = Make("item");
        item.Position = new Vector3(1, 2, 0);

        item.SetParent(parent, keepWorld);

        Assert.Same(parent, item.Parent);
        AssertNear(new Vector3(worldX, worldY, 0), item.Position);
        AssertNear(new Vector3(localX, localY, 0), item.LocalPosition);
        Assert.InRange(Rotations.ZAngle(item.Rotation), worldZAngle - 0.01f, worldZAngle + 0.01f);
        // The kept world scale of 1 means the local scale has to make up for the parent's 2.
        AssertNear(keepWorld ? Vector3.One : new Vector3(2, 2, 1), item.LossyScale);
    }

    [Fact]
    public void Attaching_below_a_mirrored_parent_with_world_placement_keeps_the_facing()
    {
        var enemy = Make("enemy");
        enemy.EulerAngles = new Vector3(0, 180, 0);
        var bomb = Make("bomb");
        bomb.Position = new Vector3(3, 1, 0);

        bomb.SetParent(enemy, keepWorld: true);
        AssertNear(new Vector3(3, 1, 0), bomb.Position);
        // The bomb's own world rotation is kept, so its local rotation cancels the parent's half
        // turn and its local x becomes -3.
        Assert.False(bomb.IsMirrored);
        AssertNear(new Vector3(-3, 1, 0), bomb.LocalPosition);

        bomb.SetParent(null, keepWorld: true);
        Assert.Null(bomb.Parent);
        AssertNear(new Vector3(3, 1, 0), bomb.Position);
    }

    [Fact]
    public void Moving_an_ancestor_bumps_the_version_of_every_descendant()
    {
        var root = Make("root");
        var leaf = Make("leaf", Make("mid", root));
        int before = leaf.Version;
        root.LocalPosition = new Vector3(1, 0, 0);
        // Only a difference is required, not a step of one, so callers may use the version to
        // notice change but not to count moves.
        Assert.NotEqual(before, leaf.Version);
        AssertNear(new Vector3(1, 0, 0), leaf.Position);
    }

    /// <summary>
    /// An index past the end, such as 9 among three children, puts the child last instead of
    /// failing. Detaching and attaching again also puts it last.
    /// </summary>
    [Theory]
    [InlineData("first c", "c,a,b")]
    [InlineData("last a", "b,c,a")]
    [InlineData("index c 1", "a,c,b")]
    [InlineData("index a 9", "b,c,a")]
    [InlineData("reattach a", "b,c,a")]
    public void Sibling_order_follows_the_moves(string move, string expected)
    {
        var parent = Make("parent");
        var children = new[] { Make("a", parent), Make("b", parent), Make("c", parent) };
        var words = move.Split(' ');
        var target = children.Single(c => c.SceneObject.Name == words[1]);
        switch (words[0])
        {
            case "first":
                target.SetAsFirstSibling();
                break;
            case "last":
                target.SetAsLastSibling();
                break;
            case "index":
                target.SetSiblingIndex(int.Parse(words[2], System.Globalization.CultureInfo.InvariantCulture));
                break;
            case "reattach":
                target.SetParent(null);
                target.SetParent(parent);
                break;
        }

        var order = Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).SceneObject.Name);
        Assert.Equal(expected, string.Join(",", order));
        // The index a child reports must agree with its place in the parent's list.
        Assert.Equal(expected.Split(',').ToList().IndexOf("a"), children[0].GetSiblingIndex());
    }

    /// <summary>
    /// Each part of a path is matched against direct children only: "hand" alone fails because it
    /// lies below "arm", "arm/leg" fails because "leg" belongs to the body, and a trailing slash
    /// leaves an empty part that matches nothing.
    /// </summary>
    [Theory]
    [InlineData("arm", "arm")]
    [InlineData("arm/hand", "hand")]
    [InlineData("arm/hand/bomb", "bomb")]
    [InlineData("hand", null)]
    [InlineData("arm/leg", null)]
    [InlineData("arm/", null)]
    public void Find_takes_a_direct_child_name_or_a_path(string path, string? expected)
    {
        var body = Make("body");
        var arm = Make("arm", body);
        Make("bomb", Make("hand", arm));
        Make("leg", body);

        Assert.Equal(expected, body.Find(path)?.SceneObject.Name);
    }

    [Fact]
    public void Attaching_below_an_own_descendant_is_refused()
    {
        var root = Make("root");
        var child = Make("child", root);
        // Accepting this would close a loop of parents. The refusal must come before anything is
        // changed, as the next check shows.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(child));
        Assert.Same(root, child.Parent);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
