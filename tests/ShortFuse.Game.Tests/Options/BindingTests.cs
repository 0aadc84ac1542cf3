/*
 * Rebinds keys and pad buttons through GameSettings and reads the outcome back as slot-ordered
 * lists, then checks how BindingsText writes those bindings into help texts.
 * GameSettings.For(_engine) is asked anew on each use and yields the same state, so a change made
 * by one call is seen by the next. The expected values rest on the project's default bindings,
 * such as Space, W and Up for Jump and J and X for Bomb, so a change to those defaults changes the
 * tests too.
 */
using ShortFuse.Game.Options;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Input;

namespace ShortFuse.Game.Tests.Options;

/// <summary>Rebinding on the real project's input table: a taken key is swapped, never lost.</summary>
public sealed class BindingTests : IDisposable
{
    private readonly Engine _engine = RealContent.Engine();

    public void Dispose() => RealContent.Forget();

    private GameSettings Settings => GameSettings.For(_engine);

    /// <summary>
    /// Single throws when an id is missing or occurs twice, so a renamed action fails here and not
    /// in a later assertion.
    /// </summary>
    private BindableAction Named(string id) => Settings.Actions.Single(a => a.Id == id);

    private string Keys(string id) => string.Join(' ', Settings.KeysOf(Named(id)));

    /// <summary>
    /// Slots count from 0. Putting J in Jump's slot 0 sends the displaced Space to Bomb, where J
    /// was. K in Bomb's empty slot 2 displaces nothing, so Kick just drops to C. M is refused to
    /// Bomb because Mute has no other key and would get none back. W is already Jump's own, so its
    /// two slots trade places.
    /// </summary>
    [Theory]
    [InlineData("Jump", 0, "J", true, "Jump=J W Up", "Bomb=Space X")]
    [InlineData("Jump", 2, "K", true, "Jump=Space W K", "Kick=Up C")]
    [InlineData("WalkLeft", 0, "D", true, "WalkLeft=D Left", "WalkRight=A Right")]
    [InlineData("Jump", 0, "W", true, "Jump=W Space Up", "Bomb=J X")]
    [InlineData("Bomb", 2, "K", true, "Bomb=J X K", "Kick=C")]
    [InlineData("Bomb", 2, "M", false, "Bomb=J X", "Mute=M")]
    [InlineData("Mute", 1, "F11", false, "Mute=M", "Pause=Escape P")]
    [InlineData("Pause", 1, "Q", true, "Pause=Escape Q", "Mute=M")]
    public void Binding_a_key_swaps_it_with_the_action_that_had_it_and_leaves_every_action_bound(
        string id, int slot, string key, bool bound, string expected, string other)
    {
        var before = Settings.Actions.SelectMany(a => Settings.KeysOf(a)).ToHashSet();

        Assert.Equal(bound, Settings.BindKey(Named(id), slot, Enum.Parse<Key>(key), out string message));

        Assert.NotEmpty(message);
        foreach (string pair in new[] { expected, other })
        {
            // Each pair is "id=keys": the part before the sign names the action, the part after it
            // is its full key list in slot order.
            Assert.Equal(pair.Split('=')[1], Keys(pair.Split('=')[0]));
        }
        var all = Settings.Actions.SelectMany(a => Settings.KeysOf(a)).ToList();
        Assert.All(Settings.Actions, a => Assert.NotEmpty(Settings.KeysOf(a)));
        // Equal counts with and without duplicates mean that no key is bound twice across all
        // actions.
        Assert.Equal(all.Count, all.Distinct().Count());
        // On a refusal this adds a key that is already in the set, which leaves it unchanged. The
        // check below then says that no key is bound now except the earlier ones and, if accepted,
        // the new one.
        before.Add(bound ? key : before.First());
        Assert.Subset(before, all.ToHashSet());
    }

    [Fact]
    public void A_pad_button_swaps_too_and_reset_puts_every_binding_back()
    {
        // Jump has A and Kick has B by default, so taking B for Jump must hand A to Kick.
        Assert.True(Settings.BindPad(Named("Jump"), 0, GamepadButton.B, out _));
        Assert.Equal(new[] { "B" }, Settings.PadOf(Named("Jump")));
        Assert.Equal(new[] { "A" }, Settings.PadOf(Named("Kick")));
        // Mute has no pad button to give in exchange, so taking X would leave its present action
        // with none. The refusal names that action by its label, not by its id.
        Assert.False(Settings.BindPad(Named("Mute"), 0, GamepadButton.X, out string refused));
        Assert.Contains("only button of Drop a bomb", refused, StringComparison.Ordinal);
        // J belongs to Bomb, so this changes two actions and the reset has to restore both.
        Assert.True(Settings.BindKey(Named("Jump"), 0, Key.J, out _));

        Settings.ResetBindings();

        Assert.Equal("Space W Up", Keys("Jump"));
        Assert.Equal("J X", Keys("Bomb"));
        Assert.Equal(new[] { "A" }, Settings.PadOf(Named("Jump")));
        // The reset removes the stored entry; it does not write the default keys into the store.
        Assert.False(_engine.PlayerSettings.HasKey(SettingKeys.KeysPrefix + "Jump"));
    }

    [Fact]
    public void Help_texts_name_the_bound_keys_and_leave_other_braces_alone()
    {
        Assert.True(Settings.BindKey(Named("Jump"), 0, Key.Q, out _));

        // Escape is shown as "Esc", several keys are joined with commas and a last "or", and an
        // action without a pad button gives "-". The unknown action Fly and the brace that is
        // never closed are copied as they stand.
        Assert.Equal("hold Q, W or Up / A; Esc or P; - {keys:Fly} {x",
            BindingsText.Fill("hold {keys:Jump} / {pad:Jump}; {keys:Pause}; {pad:Mute} {keys:Fly} {x", Settings));
    }
}
