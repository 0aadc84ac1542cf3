/*
 * Checks when FrameRenderer.DrawIfChanged draws a frame and when it leaves the last picture
 * standing. RenderRig.DrawWhenChanged runs the frames through one renderer, since the decision
 * depends on earlier frames, and returns a flag for each. The tests compare those flags, then look
 * at the pixels read back after the last frame.
 */
using System.Numerics;
using ShortFuse.Desktop.Rendering;
using ShortFuse.Platform.Core;
using static ShortFuse.Desktop.Tests.Rendering.RenderRig;

namespace ShortFuse.Desktop.Tests.Rendering;

[Collection(GraphicsCollection.Name)]
public sealed class UnchangedFrameTests
{
    private readonly RenderRig _rig;

    public UnchangedFrameTests(GraphicsThread gpu) => _rig = new RenderRig(gpu);

    [WindowFact]
    public void A_still_picture_is_drawn_until_it_repeats_then_left_until_something_moves_or_a_draw_is_asked_for()
    {
        var sprite = _rig.Sprite(_rig.Texture("white", 1, 1, White), new Vector2(-4, 0), 2f);

        var drawn = _rig.DrawWhenChanged(12, frame =>
        {
            if (frame == 6)
            {
                sprite.transform.Position = new Vector3(4, 0, 0);
            }
            if (frame == 9)
            {
                sprite.color = new Color(0f, 0f, 1f);
            }
            // Frames 6 and 9 return false although they change the sprite, so the renderer has to
            // notice those changes itself; only frame 11 forces a draw.
            return frame == 11;
        });

        // 1 and 2 drawn (2 shows it stands still), then left; the move and the colour each draw
        // the changed frame and the one that shows it still again; 11 was asked for.
        Assert.Equal(new[] { true, true, false, false, false, true, true, false, true, true, true, false }, drawn);
        Assert.True(Near(Blue, _rig.AtWorld(4, 0)), "the last drawn picture has the sprite moved and blue");
        Assert.True(Near(Microsoft.Xna.Framework.Color.Black, _rig.AtWorld(-4, 0)), "and not where it was");
    }

    [WindowFact]
    public void An_unchanged_picture_is_drawn_again_after_a_second_of_skips()
    {
        _rig.Sprite(_rig.Texture("green", 1, 1, Green), new Vector2(0, 0), 2f);
        int frames = FrameRenderer.MaxUnchangedSkips + 4;

        var drawn = _rig.DrawWhenChanged(frames, _ => false);

        var expected = new bool[frames];
        // Frames 1 and 2 are drawn, the next MaxUnchangedSkips are skipped, and the one after
        // them, at index MaxUnchangedSkips + 2, is drawn. The last frame must be skipped again.
        expected[0] = expected[1] = expected[FrameRenderer.MaxUnchangedSkips + 2] = true;
        Assert.Equal(expected, drawn);
        Assert.True(Near(Green, _rig.AtWorld(0, 0)));
    }
}
