/*
 * Checks events that hold two kinds of listener: calls described by level data, which name a
 * target object, component type and method, and listeners added at run time. Call builds such
 * descriptions, and Panel records which of its methods were reached and with what argument. The
 * tests cover binding, arguments, refused calls and the copying of templates, where a copy's
 * events must point at the copy and share nothing with the template.
 */
using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.UI;

namespace ShortFuse.Platform.Tests.UI;

public sealed class UiEventTests
{
    /// <summary>A component that level data points listeners at.</summary>
    private sealed class Panel : Component
    {
        public List<string> Calls = new();

        public void Close() => Calls.Add("Close");

        public void Show(bool on) => Calls.Add($"Show:{on}");

        public void Score(int points) => Calls.Add($"Score:{points}");

        public void Volume(float level) => Calls.Add($"Volume:{level}");

        public void Rename(string label) => Calls.Add($"Rename:{label}");

        /// <summary>
        /// Not public, so a level data call that names it must be refused.
        /// </summary>
        internal void Secret() => Calls.Add("Secret");

        /// <summary>
        /// Public but returns a value, which also makes it unfit for a level data call.
        /// </summary>
        public int Count() => Calls.Count;
    }

    /// <summary>
    /// A null type aims the call at the object itself instead of one of its components. Leaving out
    /// the argument means no fixed argument, so the event's own value may be passed on.
    /// </summary>
    private static PersistentCall Call(SceneObject target, string? type, string method, PersistentArgument argument = default) =>
        new() { TargetObject = target, ComponentType = type, MethodName = method, Argument = argument };

    [Fact]
    public void Removing_all_listeners_removes_the_run_time_ones_and_keeps_the_level_data_ones()
    {
        var ui = new UiFixture();
        var obj = ui.Engine.CreateObject("Try Again");
        var panel = obj.AddComponent<Panel>();
        var button = obj.AddComponent<Button>();
        button.onClick.PersistentCalls.Add(Call(obj, nameof(Panel), nameof(Panel.Close)));
        button.onClick.AddListener(() => panel.Calls.Add("run-time"));
        // The first Invoke shows the order: the level data call runs before the run-time listener.
        // After the removal only "Close" is added again.
        button.onClick.Invoke();

        button.onClick.RemoveAllListeners();
        button.onClick.Invoke();

        Assert.Equal(new[] { "Close", "run-time", "Close" }, panel.Calls);
        // The count covers run-time listeners only; the level data call is still there and has
        // just run.
        Assert.Equal(0, button.onClick.ListenerCount);
    }

    [Theory]
    [InlineData("Close", PersistentArgumentKind.None, "Close")]
    [InlineData("Show", PersistentArgumentKind.Bool, "Show:True")]
    [InlineData("Score", PersistentArgumentKind.Int, "Score:3")]
    [InlineData("Volume", PersistentArgumentKind.Float, "Volume:0.5")]
    [InlineData("Rename", PersistentArgumentKind.String, "Rename:Level 2")]
    public void A_level_data_call_passes_its_fixed_argument(string method, PersistentArgumentKind kind, string expected)
    {
        var ui = new UiFixture();
        var obj = ui.Engine.CreateObject("Menu");
        var panel = obj.AddComponent<Panel>();
        var argument = kind switch
        {
            PersistentArgumentKind.Bool => PersistentArgument.Of(true),
            PersistentArgumentKind.Int => PersistentArgument.Of(3),
            PersistentArgumentKind.Float => PersistentArgument.Of(0.5f),
            PersistentArgumentKind.String => PersistentArgument.Of("Level 2"),
            _ => PersistentArgument.None,
        };
        // This event carries no value of its own, so the recorded argument can only come from the
        // level data call.
        var e = new UiEvent();
        e.PersistentCalls.Add(Call(obj, "Panel", method, argument));

        e.Invoke();

        Assert.Equal(new[] { expected }, panel.Calls);
    }

    [Fact]
    public void A_call_without_a_component_type_runs_on_the_object_itself()
    {
        var ui = new UiFixture();
        var pauseMenu = ui.Engine.CreateObject("Pause Menu");
        var e = new UiEvent();
        // With no component type, SetActive is looked up on the scene object, and the fixed false
        // switches it off.
        e.PersistentCalls.Add(Call(pauseMenu, null, nameof(SceneObject.SetActive), PersistentArgument.Of(false)));

        e.Invoke();

        Assert.False(pauseMenu.ActiveSelf);
    }

    [Fact]
    public void A_call_without_a_fixed_argument_may_take_the_event_value()
    {
        var ui = new UiFixture();
        var obj = ui.Engine.CreateObject("Options");
        var panel = obj.AddComponent<Panel>();
        var e = new UiEvent<float>();
        // No fixed argument is given and Volume takes a float, so the 0.25 passed to Invoke goes
        // through to it.
        e.PersistentCalls.Add(Call(obj, "Panel", "Volume"));

        e.Invoke(0.25f);

        Assert.Equal(new[] { "Volume:0.25" }, panel.Calls);
    }

    /// <summary>
    /// One row for each reason to refuse: a method that is not public, one that returns a value, a
    /// parameter of another type, a name that does not exist and a component the object does not
    /// have. The Boolean for Score's int parameter is not converted.
    /// </summary>
    [Theory]
    [InlineData("Panel", "Secret", PersistentArgumentKind.None, "not a public instance method")]
    [InlineData("Panel", "Count", PersistentArgumentKind.None, "no public method Count returning nothing")]
    [InlineData("Panel", "Score", PersistentArgumentKind.Bool, "one Boolean parameter")]
    [InlineData("Panel", "Vanish", PersistentArgumentKind.None, "no public method Vanish")]
    [InlineData("Slider", "Close", PersistentArgumentKind.None, "has no component of type Slider")]
    public void A_call_that_cannot_be_bound_is_refused_and_the_others_still_run(string type, string method, PersistentArgumentKind kind, string problemPart)
    {
        var ui = new UiFixture();
        var obj = ui.Engine.CreateObject("Menu");
        var panel = obj.AddComponent<Panel>();
        var bad = Call(obj, type, method, kind == PersistentArgumentKind.Bool ? PersistentArgument.Of(true) : PersistentArgument.None);
        var e = new UiEvent();
        e.PersistentCalls.Add(bad);
        // The good call is added after the bad one, so it runs only if the refusal does not end
        // the loop.
        e.PersistentCalls.Add(Call(obj, "Panel", "Close"));

        // Resolving directly gives the reason as text. Invoke must log that reason too, together
        // with the object, type and method, for example Menu.Panel.Secret.
        Assert.False(bad.TryResolve(null, out var problem));
        e.Invoke();

        Assert.Contains(problemPart, problem);
        Assert.Equal(new[] { "Close" }, panel.Calls);
        Assert.Contains(ui.Log.Messages(LogLevel.Error), m => m.Contains(problemPart) && m.Contains($"Menu.{type}.{method}"));
    }

    [Fact]
    public void A_template_copy_aims_its_level_data_calls_at_its_own_objects_and_shares_no_listeners()
    {
        var ui = new UiFixture();
        var template = ui.Engine.CreateTemplate("Game Over Panel");
        var templatePanel = template.AddComponent<Panel>();
        var buttonObj = ui.Engine.CreateTemplate("Main Menu");
        buttonObj.Transform.SetParent(template.Transform, keepWorld: false);
        var templateButton = buttonObj.AddComponent<Button>();
        // The target is the template's root, above the button that holds the event. Copying must
        // therefore turn references to other objects within the template into their counterparts
        // in the copy.
        templateButton.onClick.PersistentCalls.Add(Call(template, "Panel", "Close"));
        var trigger = buttonObj.AddComponent<PointerTrigger>();
        trigger.entries.Add(new PointerTrigger.Entry(PointerEventKind.PointerDown));
        trigger.entries[0].callback.PersistentCalls.Add(Call(template, "Panel", "Close"));

        var copy = ui.Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var copyButton = copy.Transform.Find("Main Menu")!.SceneObject.GetComponent<Button>()!;
        var copyTrigger = copyButton.GetComponent<PointerTrigger>()!;
        // Added only to show that the template's listener count stays at 0, which would fail if
        // the two buttons shared one event.
        copyButton.onClick.AddListener(() => { });
        copyButton.onClick.Invoke();
        copyTrigger.entries[0].callback.Invoke(new PointerEventData());

        Assert.NotSame(templateButton.onClick, copyButton.onClick);
        Assert.NotSame(trigger.entries[0], copyTrigger.entries[0]);
        Assert.Equal(0, templateButton.onClick.ListenerCount);
        Assert.Same(copy, copyButton.onClick.PersistentCalls[0].TargetObject);
        // One "Close" comes from the button's event and one from the trigger entry, so both kinds
        // of reference were turned to the copy. The template's panel must stay untouched.
        Assert.Equal(new[] { "Close", "Close" }, copy.GetComponent<Panel>()!.Calls);
        Assert.Empty(templatePanel.Calls);
    }

    private sealed class Switch : Component
    {
        // A component's own event type, as game components declare them.
        public sealed class ToggleEvent : UiEvent<bool>
        {
        }

        public ToggleEvent? onToggle = new();
    }

    [Fact]
    public void A_template_copy_of_a_component_with_its_own_event_type_gets_its_own_event_aimed_at_the_copy()
    {
        var ui = new UiFixture();
        var template = ui.Engine.CreateTemplate("Lamp");
        var templatePanel = template.AddComponent<Panel>();
        var templateSwitch = template.AddComponent<Switch>();
        // Show gets no fixed argument, so the true passed to Invoke below must reach it through
        // the copied event.
        templateSwitch.onToggle!.PersistentCalls.Add(Call(template, "Panel", "Show"));

        var copy = ui.Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var copySwitch = copy.GetComponent<Switch>()!;
        copySwitch.onToggle!.Invoke(true);

        // IsType asks for exactly this type, so a copy holding a plain UiEvent<bool> would fail.
        Assert.IsType<Switch.ToggleEvent>(copySwitch.onToggle);
        Assert.NotSame(templateSwitch.onToggle, copySwitch.onToggle);
        Assert.Same(copy, copySwitch.onToggle.PersistentCalls[0].TargetObject);
        Assert.Equal(new[] { "Show:True" }, copy.GetComponent<Panel>()!.Calls);
        Assert.Empty(templatePanel.Calls);
    }
}
