using ShortFuse.Platform.Input;

namespace ShortFuse.Game.Options;

/// <summary>
/// Key and pad bindings. Each action has up to <see cref="KeySlots"/> keys and one pad button;
/// a key or button belongs to one action at a time. Binding one that another action has swaps
/// them: the other action gets the slot's old key, so no action is ever left without one.
/// </summary>
public sealed partial class GameSettings
{
    public const int KeySlots = 3;
    public const int PadSlots = 1;

    // The window's own keys (full screen, debug shapes) never reach the game, so they cannot drive an action.
    private static readonly Key[] WindowKeys = { Key.F11, Key.F3 };

    private readonly List<BindableAction> _actions = new();
    private readonly Dictionary<BindableAction, (string[] Keys, string[] Pad)> _defaults = new();

    /// <summary>Goes up with every change of a binding, so texts that show them know to write themselves again.</summary>
    public int BindingsVersion { get; private set; }

    /// <summary>The actions of this project's input table that can be bound, in screen order.</summary>
    public IReadOnlyList<BindableAction> Actions => _actions;

    /// <summary>The keys of <paramref name="action"/>, by slot.</summary>
    public IReadOnlyList<string> KeysOf(BindableAction action) => action.Keys(Table)!;

    public IReadOnlyList<string> PadOf(BindableAction action) => action.Pad(Table)!;

    private InputTable Table => _engine.Input.Table;

    /// <summary>A key the player may bind (not the window's own).</summary>
    public static bool CanBind(Key key) => key != Key.None && Array.IndexOf(WindowKeys, key) < 0;

    /// <summary>
    /// Puts <paramref name="key"/> into slot <paramref name="slot"/> of <paramref name="action"/>
    /// (past its last key: added). Another action holding it gets the slot's old key in its place;
    /// when the slot was empty and the key is that action's only one, nothing changes, since the
    /// other action would be left without a key. <paramref name="message"/> says what happened.
    /// </summary>
    public bool BindKey(BindableAction action, int slot, Key key, out string message) =>
        Bind(action, slot, key.ToString(), pad: false, out message);

    public bool BindPad(BindableAction action, int slot, GamepadButton button, out string message) =>
        Bind(action, slot, button.ToString(), pad: true, out message);

    /// <summary>Every action back to the project's own keys and pad buttons.</summary>
    public void ResetBindings()
    {
        RestoreDefaults();
        BindingsVersion++;
        Save();
    }

    /// <summary>The project's bindings in the table, and none stored.</summary>
    private void RestoreDefaults()
    {
        foreach (var action in _actions)
        {
            var (keys, pad) = _defaults[action];
            Replace(action.Keys(Table)!, keys);
            Replace(action.Pad(Table)!, pad);
            _store.DeleteKey(SettingKeys.KeysPrefix + action.Id);
            _store.DeleteKey(SettingKeys.PadPrefix + action.Id);
        }
    }

    private bool Bind(BindableAction action, int slot, string name, bool pad, out string message)
    {
        if (!pad && !CanBind(Enum.Parse<Key>(name)))
        {
            message = name + " is kept for the window";
            return false;
        }
        var list = List(action, pad);
        int slots = pad ? PadSlots : KeySlots;
        slot = Math.Clamp(slot, 0, Math.Min(list.Count, slots - 1));
        string? old = slot < list.Count ? list[slot] : null;
        if (old == name)
        {
            message = Show(name) + " is already for " + action.Label;
            return true;
        }
        var (owner, at) = Owner(name, pad);
        if (owner != null && owner != action && old == null && List(owner, pad).Count == 1)
        {
            message = Show(name) + " is the only " + (pad ? "button" : "key") + " of " + owner.Label;
            return false;
        }

        if (owner != null)
        {
            var theirs = List(owner, pad);
            if (old != null)
            {
                theirs[at] = old;
            }
            else
            {
                theirs.RemoveAt(at);
                if (owner == action && at < slot)
                {
                    slot--;
                }
            }
        }
        if (slot < list.Count)
        {
            list[slot] = name;
        }
        else
        {
            list.Add(name);
        }

        message = owner == null || owner == action || old == null
            ? Show(name) + " is now for " + action.Label
            : Show(name) + " is now for " + action.Label + "; " + owner.Label + " got " + Show(old);
        BindingsVersion++;
        Store(action);
        if (owner != null && owner != action)
        {
            Store(owner);
        }
        Save();
        return true;
    }

    /// <summary>The action of this id, if the project's table has it.</summary>
    public BindableAction? Find(string id)
    {
        foreach (var a in _actions)
        {
            if (a.Id == id)
            {
                return a;
            }
        }
        return null;
    }

    /// <summary>The short name a key cap shows.</summary>
    public static string Show(string name) => name switch
    {
        "Escape" => "Esc",
        "Back" => "Bksp",
        "Enter" => "Enter",
        "LeftShift" => "L Shift",
        "RightShift" => "R Shift",
        "LeftControl" => "L Ctrl",
        "RightControl" => "R Ctrl",
        "LeftAlt" => "L Alt",
        "RightAlt" => "R Alt",
        "PageUp" => "PgUp",
        "PageDown" => "PgDn",
        "DPadLeft" => "D-Left",
        "DPadRight" => "D-Right",
        "DPadUp" => "D-Up",
        "DPadDown" => "D-Down",
        "LeftShoulder" => "LB",
        "RightShoulder" => "RB",
        "LeftTrigger" => "LT",
        "RightTrigger" => "RT",
        "LeftStick" => "L Stick",
        "RightStick" => "R Stick",
        { Length: 2 } when name[0] == 'D' && char.IsDigit(name[1]) => name[1..],
        _ when name.StartsWith("NumPad", StringComparison.Ordinal) => "Num " + name[6..],
        _ when name.StartsWith("Oem", StringComparison.Ordinal) => name[3..],
        _ => name,
    };

    private List<string> List(BindableAction action, bool pad) => (pad ? action.Pad(Table) : action.Keys(Table))!;

    private (BindableAction? Owner, int At) Owner(string name, bool pad)
    {
        foreach (var a in _actions)
        {
            int at = List(a, pad).IndexOf(name);
            if (at >= 0)
            {
                return (a, at);
            }
        }
        return (null, -1);
    }

    private void Store(BindableAction action)
    {
        _store.SetString(SettingKeys.KeysPrefix + action.Id, string.Join(' ', action.Keys(Table)!));
        _store.SetString(SettingKeys.PadPrefix + action.Id, string.Join(' ', action.Pad(Table)!));
    }

    private static void Replace(List<string> list, string[] names)
    {
        list.Clear();
        list.AddRange(names);
    }

    // ---- loading ---------------------------------------------------------------------------

    private void SnapshotDefaults()
    {
        foreach (var action in BindableAction.All)
        {
            var keys = action.Keys(Table);
            var pad = action.Pad(Table);
            if (keys != null && pad != null)
            {
                _actions.Add(action);
                _defaults[action] = (keys.ToArray(), pad.ToArray());
            }
        }
    }

    /// <summary>
    /// The stored bindings over the project's: an action whose stored keys are unknown names, too
    /// many, or the window's falls back to its own; if the result still gives a key to two actions,
    /// every action does.
    /// </summary>
    private void LoadBindings()
    {
        foreach (var action in _actions)
        {
            if (Read(action, pad: false) is { } keys)
            {
                Replace(action.Keys(Table)!, keys);
            }
            if (Read(action, pad: true) is { } pad)
            {
                Replace(action.Pad(Table)!, pad);
            }
        }
        string? shared = SharedName(pad: false) ?? SharedName(pad: true);
        if (shared != null)
        {
            _engine.Log.Warning("Settings: {0} in {1} is bound to two actions; every action is back to its own keys and buttons",
                shared, _store.FilePath ?? "the settings");
            RestoreDefaults();
        }
    }

    private string[]? Read(BindableAction action, bool pad)
    {
        string key = (pad ? SettingKeys.PadPrefix : SettingKeys.KeysPrefix) + action.Id;
        if (!_store.HasKey(key))
        {
            return null;
        }
        string text = _store.GetString(key, "\n");
        string[] names = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        bool ok = text != "\n" && names.Length <= (pad ? PadSlots : KeySlots) && (pad || names.Length > 0);
        for (int i = 0; i < names.Length; i++)
        {
            // The table takes any case; kept as the names the game writes, so two spellings never hide a clash.
            string? canonical = pad
                ? (InputNames.TryButton(names[i], out var b) ? b.ToString() : null)
                : (InputNames.TryKey(names[i], out var k) && CanBind(k) ? k.ToString() : null);
            ok &= canonical != null;
            names[i] = canonical ?? names[i];
        }
        ok &= names.Distinct(StringComparer.Ordinal).Count() == names.Length;
        if (ok)
        {
            return names;
        }
        string expected = pad
            ? $"at most {PadSlots} pad button name"
            : $"1 to {KeySlots} key names, space-separated and not F3 or F11";
        FallBack(key, expected, "the " + action.Label + " defaults");
        return null;
    }

    private string? SharedName(bool pad)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var action in _actions)
        {
            foreach (string name in List(action, pad))
            {
                if (!seen.Add(name))
                {
                    return name;
                }
            }
        }
        return null;
    }
}
