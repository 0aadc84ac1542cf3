/*
 * Checks how pointer and touch input finds a graphic and which handlers then hear about it. Tests
 * queue input on ui.Pointer and call ui.Frame to have it dispatched, while tests of hit order go
 * through HitName or Raycast. Pointer coordinates are pixels from the top left of an 800 x 600
 * window, so y grows downwards, unlike in the layout. The recorder components write to a journal
 * that a test can share between several objects, which makes the order of calls across objects
 * visible.
 */
using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.UI;

namespace ShortFuse.Platform.Tests.UI;

public sealed class PointerDispatchTests
{
    /// <summary>
    /// Writes the object's name with the event. Journal is a plain field so that a test can put one
    /// shared list in place of the component's own.
    /// </summary>
    private sealed class PressRecorder : Component, IPointerDownHandler, IPointerUpHandler
    {
        public List<string> Journal = new();

        public void OnPointerDown(PointerEventData eventData) => Journal.Add(name + ".down");

        public void OnPointerUp(PointerEventData eventData) => Journal.Add(name + ".up");
    }

    private sealed class HoverRecorder : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Journal = new();

        public void OnPointerEnter(PointerEventData eventData) => Journal.Add(name + ".enter");

        public void OnPointerExit(PointerEventData eventData) => Journal.Add(name + ".exit");
    }

    /// <summary>
    /// Throws from its handler, so that a test can see whether dispatch carries on to the other
    /// components.
    /// </summary>
    private sealed class Faulty : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("broken button");
    }

    private static string? HitName(UiFixture ui, float x, float y)
    {
        // A layout pass comes first, so the ray meets the elements where the latest changes put
        // them. The result is null when nothing is hit.
        ui.Engine.Ui.UpdateLayout();
        return ui.Engine.Ui.Raycast(new Vector2(x, y))?.name;
    }

    [Fact]
    public void Only_raycast_targets_on_active_objects_with_enabled_graphics_are_hit()
    {
        var ui = new UiFixture();
        var canvas = ui.ScreenCanvas();
        // The four images cover the same square, x 350..450, and Below is the earliest sibling. It
        // can be hit at the centre only if the three above it are skipped, one for each reason.
        // The point at x 460 lies outside them all.
        ui.ImageElement("Below", canvas.transform, new Vector2(100, 100));
        var decoration = ui.ImageElement("Decoration", canvas.transform, new Vector2(100, 100));
        var hidden = ui.ImageElement("Hidden", canvas.transform, new Vector2(100, 100));
        var disabled = ui.ImageElement("Disabled", canvas.transform, new Vector2(100, 100));
        decoration.raycastTarget = false;
        hidden.sceneObject.SetActive(false);
        disabled.enabled = false;

        Assert.Equal("Below", HitName(ui, 400, 300));
        Assert.Null(HitName(ui, 460, 300));
    }

    [Fact]
    public void A_later_sibling_is_hit_before_an_earlier_one_and_a_child_before_its_parent()
    {
        var ui = new UiFixture();
        var canvas = ui.ScreenCanvas();
        var button = ui.ImageElement("Jump Button", canvas.transform, new Vector2(200, 200));
        var icon = ui.ImageElement("Icon", button.transform, new Vector2(50, 50));
        // Built like the charge overlay: added last, then moved to the first place among the children.
        var overlay = ui.Element("ChargeOverlay", button.transform, Vector2.Zero, Vector2.Zero, Vector2.One);
        // As first child, the overlay lies under the icon but still above the button itself. So
        // the icon wins at x 400, inside its 375..425, and the overlay wins at x 480.
        overlay.transform.SetAsFirstSibling();
        var raw = overlay.sceneObject.AddComponent<RawImage>();
        // Full transparency does not take a graphic out of hit testing; the check at x 480 relies
        // on that.
        raw.color = new Color(0, 0, 0, 0);

        Assert.Equal("Icon", HitName(ui, 400, 300));
        Assert.Equal("ChargeOverlay", HitName(ui, 480, 300));
        Assert.Null(HitName(ui, 520, 300));
        Assert.Same(icon, ui.Engine.Ui.Raycast(new Vector2(410, 310)));
    }

    /// <summary>
    /// The higher sorting order wins, and on a tie the canvas made later does. The last row gives
    /// the world canvas order 9 against 0 and still expects the screen canvas, so the render mode
    /// counts before the order.
    /// </summary>
    [Theory]
    [InlineData(0, 1, CanvasRenderMode.ScreenSpaceOverlay, "Second")]
    [InlineData(2, 1, CanvasRenderMode.ScreenSpaceOverlay, "First")]
    [InlineData(1, 1, CanvasRenderMode.ScreenSpaceOverlay, "Second")]
    [InlineData(9, 0, CanvasRenderMode.WorldSpace, "Second")]
    public void Canvases_stack_by_sorting_order_with_screen_canvases_above_world_ones(
        int firstOrder, int secondOrder, CanvasRenderMode firstMode, string expected)
    {
        var ui = new UiFixture();
        // A world canvas needs a camera to be hit, and this test gives its own canvas none, so a
        // main camera is supplied for the last row.
        ui.Engine.Ui.MainCamera = () => new OrthoCamera(ui.Engine);
        var first = firstMode == CanvasRenderMode.WorldSpace
            ? ui.WorldCanvas("First", Vector3.Zero, firstOrder)
            : ui.ScreenCanvas("First", firstOrder);
        var second = ui.ScreenCanvas("Second", secondOrder);
        // Elements on a world canvas are sized in world units, those on a screen canvas in pixels.
        // Both sizes cover the window's centre, where the ray goes.
        var size = firstMode == CanvasRenderMode.WorldSpace ? new Vector2(2, 2) : new Vector2(100, 100);
        ui.ImageElement("First", first.transform, size);
        ui.ImageElement("Second", second.transform, new Vector2(100, 100));

        Assert.Equal(expected, HitName(ui, 400, 300));
    }

    [Fact]
    public void World_canvases_are_hit_through_the_camera_mirrored_or_not()
    {
        var ui = new UiFixture();
        // The camera looks at world (5, 0), which lands on pixel (400, 300), and one unit takes
        // 100 pixels. World y 1 is therefore pixel y 200, and pixel x 440 is world x 5.4.
        var camera = new OrthoCamera(ui.Engine) { Center = new Vector2(5, 0) };
        var plain = ui.WorldCanvas("Plain", new Vector3(5, 1, 0));
        plain.worldCamera = camera;
        ui.ImageElement("Plain", plain.transform, new Vector2(1, 1));
        var mirrored = ui.WorldCanvas("Mirrored", new Vector3(5, -1, 0));
        mirrored.transform.EulerAngles = new Vector3(0, 180, 0);
        mirrored.worldCamera = camera;
        ui.Element("Cooldown", mirrored.transform, new Vector2(1, 0.5f), pivot: new Vector2(0, 0.5f)).sceneObject.AddComponent<Image>();

        // Plain spans x 4.5..5.5 at y 1; the mirrored bar runs from x 5 leftwards to 4 at y -1.
        Assert.Equal("Plain", HitName(ui, 400 + 40, 300 - 100));
        Assert.Null(HitName(ui, 400 + 60, 300 - 100));
        // Pixel x 340 is world x 4.4, inside the mirrored bar's 4..5. Pixel 440 is 5.4, where the
        // bar would be if the mirroring were ignored.
        Assert.Equal("Cooldown", HitName(ui, 400 - 60, 300 + 100));
        Assert.Null(HitName(ui, 400 + 40, 300 + 100));

        // The same point hit Plain before. With no canvas camera and no main camera set in this
        // test, the canvas can no longer be hit.
        plain.worldCamera = null;
        Assert.Null(HitName(ui, 440, 200));
    }

    [Fact]
    public void Trigger_entries_run_in_list_order_then_the_next_component_on_the_object()
    {
        var ui = new UiFixture();
        var button = ui.ImageElement("Kick", ui.ScreenCanvas().transform, new Vector2(100, 100));
        var journal = new List<string>();
        var trigger = button.sceneObject.AddComponent<PointerTrigger>();
        trigger.Add(PointerEventKind.PointerDown, _ => journal.Add("down 1"));
        trigger.Add(PointerEventKind.PointerUp, _ => journal.Add("up"));
        // A second entry of the same kind is added after the PointerUp entry, to show that entries
        // of one kind run in list order and that those of other kinds are passed over.
        trigger.Add(PointerEventKind.PointerDown, _ => journal.Add("down 2"));
        // Added after the trigger, so it must hear the press only when the trigger's own entries
        // are done.
        button.sceneObject.AddComponent<PressRecorder>().Journal = journal;

        ui.Pointer.PressPointer(400, 300);
        ui.Frame();
        ui.Pointer.ReleasePointer(400, 300);
        ui.Frame();

        Assert.Equal(new[] { "down 1", "down 2", "Kick.down", "up", "Kick.up" }, journal);
    }

    [Fact]
    public void A_press_goes_to_the_nearest_parent_that_handles_it()
    {
        var ui = new UiFixture();
        var canvas = ui.ScreenCanvas();
        var outer = ui.Element("Outer", canvas.transform, new Vector2(300, 300));
        var button = ui.Element("Left Button", outer.transform, new Vector2(200, 200));
        // Only the arrow has a graphic, so only it can be hit, yet it has no press handler. The
        // press climbs to Left Button and stops there, and Outer, which could handle it too, hears
        // nothing.
        var icon = ui.ImageElement("Arrow", button.transform, new Vector2(50, 50));
        var journal = new List<string>();
        outer.sceneObject.AddComponent<PressRecorder>().Journal = journal;
        button.sceneObject.AddComponent<PressRecorder>().Journal = journal;

        ui.Pointer.PressPointer(400, 300);
        ui.Frame();

        Assert.Same(icon, ui.Engine.Ui.Raycast(new Vector2(400, 300)));
        Assert.Equal(new[] { "Left Button.down" }, journal);
    }

    /// <summary>
    /// The button covers 350..450 on both axes, so (700, 100) is outside it. Row two shows that the
    /// release still goes to the object that was pressed, but without a click. Row three presses
    /// outside and releases inside, and nothing at all is heard.
    /// </summary>
    [Theory]
    [InlineData(false, 400f, 300f, 400f, 300f, "Right Button.down,Right Button.up,click")]
    [InlineData(false, 400f, 300f, 700f, 100f, "Right Button.down,Right Button.up")]
    [InlineData(false, 700f, 100f, 400f, 300f, "")]
    [InlineData(true, 400f, 300f, 400f, 300f, "Right Button.down,Right Button.up,click")]
    [InlineData(true, 400f, 300f, 700f, 100f, "Right Button.down,Right Button.up")]
    public void A_release_goes_to_the_pressed_button_and_a_click_needs_both_on_it(
        bool finger, float pressX, float pressY, float releaseX, float releaseY, string expected)
    {
        var ui = new UiFixture();
        var image = ui.ImageElement("Right Button", ui.ScreenCanvas().transform, new Vector2(100, 100));
        var journal = new List<string>();
        image.sceneObject.AddComponent<PressRecorder>().Journal = journal;
        image.sceneObject.AddComponent<Button>().onClick.AddListener(() => journal.Add("click"));

        if (finger)
        {
            // The touch goes down, moves and lifts in separate frames, all under the same id,
            // which ties the lift to the press.
            ui.Pointer.AddTouch(4, pressX, pressY);
            ui.Frame();
            ui.Pointer.MoveTouch(4, releaseX, releaseY);
            ui.Frame();
            ui.Pointer.RemoveTouch(4);
            ui.Frame();
        }
        else
        {
            ui.Pointer.PressPointer(pressX, pressY);
            ui.Frame();
            ui.Pointer.ReleasePointer(releaseX, releaseY);
            ui.Frame();
        }

        Assert.Equal(expected, string.Join(",", journal));
    }

    /// <summary>
    /// The overlay covers the whole button, so the ray hits the overlay. A trigger that lists down,
    /// up or click takes the press, even with only an up entry, and the button stays silent. A
    /// trigger that lists just enter does not take it, so in the last row the press climbs to the
    /// button, which does click.
    /// </summary>
    [Theory]
    [InlineData(new[] { PointerEventKind.PointerDown, PointerEventKind.PointerUp }, "overlay down,overlay up")]
    [InlineData(new[] { PointerEventKind.PointerUp }, "overlay up")]
    [InlineData(new[] { PointerEventKind.PointerClick }, "overlay click")]
    [InlineData(new[] { PointerEventKind.PointerEnter }, "overlay enter,button click")]
    public void The_object_that_takes_the_press_owns_the_tap_and_a_button_beneath_it_never_clicks(PointerEventKind[] kinds, string expected)
    {
        // The charge button: a Button with an overlay child whose trigger list may take the press.
        var ui = new UiFixture();
        var button = ui.ImageElement("Jump", ui.ScreenCanvas().transform, new Vector2(100, 100));
        var journal = new List<string>();
        button.sceneObject.AddComponent<Button>().onClick.AddListener(() => journal.Add("button click"));
        var overlay = ui.ImageElement("Charge", button.transform, new Vector2(100, 100));
        var trigger = overlay.sceneObject.AddComponent<PointerTrigger>();
        foreach (var kind in kinds)
        {
            // Cuts the common prefix from the enum name, so PointerDown becomes "overlay down".
            // The variable is declared inside the loop, so each callback keeps its own text.
            string entry = "overlay " + kind.ToString()["Pointer".Length..].ToLowerInvariant();
            trigger.Add(kind, _ => journal.Add(entry));
        }

        ui.Pointer.PressPointer(400, 300);
        ui.Frame();
        ui.Pointer.ReleasePointer(400, 300);
        ui.Frame();

        Assert.Equal(expected, string.Join(",", journal));
    }

    /// <summary>
    /// Notes whether onBegin had run at the moment of the press. Looking at HasBegun after the
    /// frame would not do, as onBegin could also have run later in the same frame.
    /// </summary>
    private sealed class BeginWatcher : Component, IPointerDownHandler
    {
        public bool HasBegun;
        public bool BegunAtPress;

        protected internal override void onBegin() => HasBegun = true;

        public void OnPointerDown(PointerEventData eventData) => BegunAtPress = HasBegun;
    }

    [Fact]
    public void A_press_in_the_first_frame_of_a_scene_reaches_a_handler_that_has_begun()
    {
        var ui = new UiFixture();
        var watcher = ui.ImageElement("Walk Left", ui.ScreenCanvas().transform, new Vector2(100, 100)).sceneObject.AddComponent<BeginWatcher>();

        ui.Pointer.PressPointer(400, 300);
        // A single frame has to do both steps in order: begin the new component, then deliver the
        // press that was queued before it.
        ui.Frame();

        Assert.True(watcher.BegunAtPress);
    }

    [Fact]
    public void Two_fingers_press_and_release_their_own_buttons()
    {
        var ui = new UiFixture();
        var canvas = ui.ScreenCanvas();
        var journal = new List<string>();
        // Offsets of -200 and 200 from the middle put the buttons at pixel x 200 and 600, where
        // the two fingers go down.
        ui.ImageElement("Left", canvas.transform, new Vector2(100, 100), new Vector2(-200, 0)).sceneObject.AddComponent<PressRecorder>().Journal = journal;
        ui.ImageElement("Jump", canvas.transform, new Vector2(100, 100), new Vector2(200, 0)).sceneObject.AddComponent<PressRecorder>().Journal = journal;

        ui.Pointer.AddTouch(1, 200, 300);
        ui.Pointer.AddTouch(2, 600, 300);
        ui.Frame();
        // Finger 1 slides onto Jump and lifts there, yet Left must hear the release. This fails if
        // releases go by position rather than by the press each finger made.
        ui.Pointer.MoveTouch(1, 600, 300);
        ui.Pointer.RemoveTouch(1);
        ui.Frame();
        ui.Pointer.MoveTouch(2, 200, 300);
        ui.Pointer.RemoveTouch(2);
        ui.Frame();

        Assert.Equal(new[] { "Left.down", "Jump.down", "Left.up", "Jump.up" }, journal);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear_the_press()
    {
        var ui = new UiFixture();
        var image = ui.ImageElement("Pause", ui.ScreenCanvas().transform, new Vector2(100, 100));
        // The throwing component is added before the recorder, so the recorder is reached only if
        // dispatch goes on after the exception.
        image.sceneObject.AddComponent<Faulty>();
        var journal = new List<string>();
        image.sceneObject.AddComponent<PressRecorder>().Journal = journal;

        ui.Pointer.PressPointer(400, 300);
        ui.Frame();

        Assert.Equal(new[] { "Pause.down" }, journal);
        // The log entry must name the handler as well as the exception's message, so that a broken
        // component can be traced.
        Assert.Contains(ui.Log.Messages(LogLevel.Error), m => m.Contains("OnPointerDown") && m.Contains("broken button"));
    }

    [Fact]
    public void Moving_between_siblings_exits_one_and_enters_the_other_and_a_lifted_finger_exits()
    {
        var ui = new UiFixture();
        var canvas = ui.ScreenCanvas();
        var journal = new List<string>();
        // The bar has no graphic and is entered only through its children, A at x 250..350 and B
        // at x 450..550.
        var bar = ui.Element("Bar", canvas.transform, new Vector2(400, 100));
        bar.sceneObject.AddComponent<HoverRecorder>().Journal = journal;
        var a = ui.ImageElement("A", bar.transform, new Vector2(100, 100), new Vector2(-100, 0));
        var b = ui.ImageElement("B", bar.transform, new Vector2(100, 100), new Vector2(100, 0));
        a.sceneObject.AddComponent<HoverRecorder>().Journal = journal;
        b.sceneObject.AddComponent<HoverRecorder>().Journal = journal;

        ui.Pointer.MovePointer(300, 300);
        ui.Frame();
        // Moving from A to B changes only the siblings. The bar contains both, so it gets neither
        // an exit nor an enter.
        ui.Pointer.MovePointer(500, 300);
        ui.Frame();
        ui.Pointer.MovePointer(700, 100);
        ui.Frame();
        // The mouse stays over nothing, so the last four entries come from the finger alone. Enter
        // and exit both run from the child outwards to the bar, and lifting the finger counts as
        // leaving.
        ui.Pointer.AddTouch(7, 300, 300);
        ui.Frame();
        ui.Pointer.RemoveTouch(7);
        ui.Frame();

        Assert.Equal(
            new[] { "A.enter", "Bar.enter", "A.exit", "B.enter", "B.exit", "Bar.exit", "A.enter", "Bar.enter", "A.exit", "Bar.exit" },
            journal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_panel_copied_from_a_template_under_the_canvas_is_laid_out_and_its_button_clicks(bool keepLocal)
    {
        var ui = new UiFixture();
        var canvas = ui.ScreenCanvas();
        var template = ui.Engine.CreateTemplate("Game Over Panel");
        var panel = template.AddComponent<LayoutRect>();
        // Anchors in opposite corners with no extra size make the panel fill the canvas once a
        // copy is placed under it.
        panel.anchorMin = Vector2.Zero;
        panel.anchorMax = Vector2.One;
        var buttonObj = ui.Engine.CreateTemplate("Try Again Button");
        buttonObj.Transform.SetParent(template.Transform, keepWorld: false);
        var buttonRect = buttonObj.AddComponent<LayoutRect>();
        buttonRect.anchorMin = buttonRect.anchorMax = new Vector2(0.5f, 0f);
        buttonRect.pivot = new Vector2(0.5f, 0f);
        buttonRect.sizeDelta = new Vector2(160, 40);
        buttonRect.anchoredPosition = new Vector2(0, 20);
        buttonObj.AddComponent<Image>();
        buttonObj.AddComponent<Button>();

        // Both ways of copying must end in the same layout, whether or not a world position and
        // rotation are passed in.
        var copy = keepLocal
            ? ui.Engine.Instantiate(template, canvas.transform)
            : ui.Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity, canvas.transform);
        int clicks = 0;
        // The listener goes on the copy's button, so the count shows clicks that reached the copy
        // and not the template.
        copy.GetComponentInChildren<Button>()!.onClick.AddListener(() => clicks++);

        // The button stands 20 pixels above the bottom of the 600-pixel window: y 540..580 from the top.
        ui.Pointer.PressPointer(400, 560);
        ui.Pointer.ReleasePointer(400, 560);
        ui.Frame();
        // y 530 is 10 pixels above the button's top edge, so this tap must add nothing. In both
        // taps the press and release are queued within one frame, and the first must still count
        // as a click.
        ui.Pointer.PressPointer(400, 530);
        ui.Pointer.ReleasePointer(400, 530);
        ui.Frame();

        Assert.Equal(1, clicks);
    }
}
