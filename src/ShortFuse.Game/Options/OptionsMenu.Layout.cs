/*
 * Builds the Options screen's objects in code and keeps what they show in step with GameSettings.
 * onCreate fetches the settings, then runs Build, then Refresh; Build needs the settings first
 * because it makes one bindings row per action. The toggle, touch and reset handlers change
 * GameSettings and then call Refresh, which reads the values back, while the sliders pass each
 * change straight to the settings. A cap starts a capture, and the rebinding code calls Refresh
 * when that starts and ends. A row's number is the same in Actions, in the cap arrays and in the
 * capture state.
 */
using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Rendering;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Options;

/// <summary>
/// The screen's rows, built once at creation on a 1280x720 layout: the volumes and the screen
/// settings at the top, the bindings table below, the status line and the two buttons at the
/// bottom. Sizes are twice the art's pixels and twice the font's, so both stay whole pixels.
/// </summary>
public sealed partial class OptionsMenu
{
    private const float FontSize = 24f;
    private static readonly Color Ink = Hex(0x4A2A12);
    private static readonly Color Faint = Hex(0x6B3D24);
    private static readonly Color Heading = Hex(0x2F4B86);
    private static readonly Vector2 CapSize = new(104, 32);
    /// <summary>
    /// Centres of the key caps, indexed by slot, so there must be at least GameSettings.KeySlots
    /// entries. They stand 120 apart, which leaves 16 between caps 104 wide.
    /// </summary>
    private static readonly float[] KeyColumns = { -130f, -10f, 110f };
    private const float PadColumn = 290f;
    /// <summary>
    /// Rows run downwards: row 0 is at 60, row 3 at 60 - 3 * 40 = -60. Row 7 would come to -220, on
    /// top of the status line at -222, so more actions need a smaller step or another layout.
    /// </summary>
    private const float FirstBindingRow = 60f, BindingRowStep = 40f;

    private VolumeSlider _music = null!;
    private VolumeSlider _effects = null!;
    private Image _fullScreenToggle = null!;
    private Label _fullScreenText = null!;
    private Label _touchText = null!;
    private Label _status = null!;
    /// <summary>
    /// Indexed by action row, then key slot. Empty until BuildBindingRows sizes it from the action
    /// count.
    /// </summary>
    private Label[,] _keyCaps = new Label[0, 0];
    private Label[] _padCaps = Array.Empty<Label>();
    /// <summary>
    /// Set by any slider change and cleared once SaveVolumes has written the file; onDisabled
    /// clears it too, after Close has done its own save.
    /// </summary>
    private bool _volumeDragged;

    /// <summary>
    /// Runs once, from onCreate. The texts given here for values, such as "Off" or an empty string,
    /// are placeholders that the Refresh right after it replaces.
    /// </summary>
    private void Build()
    {
        var dim = Element("Dim", transform, Vector2.Zero, Vector2.Zero);
        Stretch(dim);
        // Takes every pointer that misses the board, so nothing below the screen is pressed.
        dim.sceneObject.AddComponent<Image>().color = new Color(0.05f, 0.02f, 0.08f, 0.6f);

        var board = Element("Board", transform, new Vector2(1100, 680), Vector2.Zero);
        var boardImage = board.sceneObject.AddComponent<Image>();
        boardImage.sprite = boardSprite;
        var b = board.transform;

        Text(b, "Title", "OPTIONS", new Vector2(600, 60), new Vector2(0, 285), Heading, 48f, TextAlignment.MiddleCenter);

        _music = Volume(b, "Music", 225f);
        // SetMusicVolume applies the volume to the audio group and stores it, but doesn't write
        // the file; that waits for the slider's Settled event or for Close.
        _music.Changed += v => _settings.SetMusicVolume(v);
        _effects = Volume(b, "Effects", 165f);
        _effects.Changed += v => _settings.SetEffectsVolume(v);

        Text(b, "Full Screen Label", "Full screen", new Vector2(220, 40), new Vector2(220, 225), Ink);
        var toggle = Control(b, "Full Screen", new Vector2(56, 28), new Vector2(400, 225), toggleOffSprite, ToggleFullScreen);
        // Relies on Control having put an Image on the object; Refresh swaps its sprite between
        // the on and off pictures.
        _fullScreenToggle = toggle.GetComponent<Image>()!;
        _fullScreenText = Text(b, "Full Screen Value", "Off", new Vector2(80, 40), new Vector2(480, 225), Faint);

        Text(b, "Touch Label", "Touch buttons", new Vector2(220, 40), new Vector2(220, 165), Ink);
        var touch = Control(b, "Touch Buttons", new Vector2(200, 44), new Vector2(410, 165), buttonSprite, CycleTouchButtons);
        _touchText = Text(touch.Transform, "Text", "", Vector2.Zero, Vector2.Zero, Ink, FontSize, TextAlignment.MiddleCenter);
        Stretch(_touchText.GetComponent<LayoutRect>()!);

        Text(b, "Controls", "CONTROLS", new Vector2(300, 40), new Vector2(-350, 105), Heading);
        Text(b, "Keys Heading", "Keys", new Vector2(340, 40), new Vector2(KeyColumns[1], 105), Heading, FontSize, TextAlignment.MiddleCenter);
        Text(b, "Pad Heading", "Pad", new Vector2(120, 40), new Vector2(PadColumn, 105), Heading, FontSize, TextAlignment.MiddleCenter);
        BuildBindingRows(b);

        _status = Text(b, "Status", "", new Vector2(1000, 36), new Vector2(0, -222), Faint, FontSize, TextAlignment.MiddleCenter);

        var reset = Control(b, "Reset", new Vector2(336, 56), new Vector2(-190, -280), buttonSprite, ResetBindings);
        Stretch(Text(reset.Transform, "Text", "Reset to defaults", Vector2.Zero, Vector2.Zero, Ink, FontSize, TextAlignment.MiddleCenter).GetComponent<LayoutRect>()!);
        var back = Control(b, "Back", new Vector2(224, 56), new Vector2(190, -280), buttonSprite, Close);
        Stretch(Text(back.Transform, "Text", "Back", Vector2.Zero, Vector2.Zero, Ink, FontSize, TextAlignment.MiddleCenter).GetComponent<LayoutRect>()!);
    }

    /// <summary>
    /// Makes a label, KeySlots key caps and one pad cap for each action. The arrays are sized only
    /// here, so Refresh relies on the list of actions keeping its length and order.
    /// </summary>
    private void BuildBindingRows(Transform board)
    {
        var actions = _settings.Actions;
        _keyCaps = new Label[actions.Count, GameSettings.KeySlots];
        _padCaps = new Label[actions.Count];
        for (int i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            float y = FirstBindingRow - i * BindingRowStep;
            Text(board, action.Id + " Label", action.Label, new Vector2(300, CapSize.Y), new Vector2(-350, y), Ink);
            for (int slot = 0; slot < GameSettings.KeySlots; slot++)
            {
                // Copies for the lambda: a for loop has one variable for all its rounds, so
                // capturing i and slot themselves would leave every cap with their final values, a
                // row and slot past the end.
                int row = i, s = slot;
                var cap = Control(board, $"{action.Id} Key {slot + 1}", CapSize, new Vector2(KeyColumns[slot], y), keyCapSprite, () => StartCapture(row, s, pad: false));
                _keyCaps[i, slot] = CapText(cap);
            }
            int padRow = i;
            // The pad column has a single slot, so 0 is passed here and Refresh asks for slot 0 as
            // well.
            var padCap = Control(board, action.Id + " Pad", CapSize with { X = 120 }, new Vector2(PadColumn, y), keyCapSprite, () => StartCapture(padRow, 0, pad: true));
            _padCaps[i] = CapText(padCap);
        }
    }

    /// <summary>Shows every setting as it stands.</summary>
    private void Refresh()
    {
        // Open calls Refresh too; before onCreate has run there are no settings and no widgets to
        // fill. Nothing is lost by returning, as onCreate refreshes after Build.
        if (_settings == null)
        {
            return;
        }
        _music.value = _settings.MusicVolume;
        _effects.value = _settings.EffectsVolume;
        bool full = _settings.FullScreen;
        _fullScreenToggle.sprite = full ? toggleOnSprite : toggleOffSprite;
        _fullScreenText.text = full ? "On" : "Off";
        _touchText.text = _settings.TouchButtons switch
        {
            TouchButtonsMode.Hidden => "Hidden",
            TouchButtonsMode.Automatic => "Automatic",
            _ => "Shown",
        };
        var actions = _settings.Actions;
        for (int i = 0; i < actions.Count; i++)
        {
            var keys = _settings.KeysOf(actions[i]);
            for (int slot = 0; slot < GameSettings.KeySlots; slot++)
            {
                // The waiting cap shows "..." ahead of its binding. An action may have fewer keys
                // than slots: with two keys bound, slot 2 fails the count check and shows "-".
                _keyCaps[i, slot].text = IsCapturing(i, slot, pad: false) ? "..." : slot < keys.Count ? GameSettings.Show(keys[slot]) : "-";
            }
            var pad = _settings.PadOf(actions[i]);
            // Only the first pad button is shown, even if the action has more.
            _padCaps[i].text = IsCapturing(i, 0, pad: true) ? "..." : pad.Count > 0 ? GameSettings.Show(pad[0]) : "-";
        }
    }

    private void ToggleFullScreen()
    {
        _settings.FullScreen = !_settings.FullScreen;
        // The getter asks the engine's screen, so the message tells the state the screen is in
        // after the change, not the one requested. GameSettings saves it through its
        // FullScreenChanged handler.
        _status.text = _settings.FullScreen ? "Full screen" : "In a window";
        Refresh();
    }

    private void CycleTouchButtons()
    {
        // Goes round Shown, Hidden, Automatic and back to Shown. SetTouchButtons writes the file
        // itself, so no Save is needed here.
        var next = _settings.TouchButtons switch
        {
            TouchButtonsMode.Shown => TouchButtonsMode.Hidden,
            TouchButtonsMode.Hidden => TouchButtonsMode.Automatic,
            _ => TouchButtonsMode.Shown,
        };
        _settings.SetTouchButtons(next);
        _status.text = next == TouchButtonsMode.Automatic ? "Touch buttons show once the screen is touched" : "";
        Refresh();
    }

    private void ResetBindings()
    {
        // Ends a waiting capture first; left running, it would bind the next key over the restored
        // defaults. Does nothing when none is waiting.
        EndCapture();
        _settings.ResetBindings();
        _status.text = "Every key and button is back to its default";
        Refresh();
    }

    // ---- building blocks ------------------------------------------------------------------------

    private VolumeSlider Volume(Transform board, string title, float y)
    {
        Text(board, title + " Label", title, new Vector2(200, 40), new Vector2(-420, y), Ink);
        var track = Element(title + " Volume", board, new Vector2(240, 16), new Vector2(-170, y));
        track.sceneObject.AddComponent<Image>().sprite = trackSprite;
        // No click listener is added to this button; the value changes through the VolumeSlider
        // below, which is handed its fill, knob and value label here.
        track.sceneObject.AddComponent<Button>();

        var fillRect = Element("Fill", track.transform, Vector2.Zero, Vector2.Zero);
        Stretch(fillRect);
        var fill = fillRect.sceneObject.AddComponent<Image>();
        fill.sprite = fillSprite;
        fill.type = ImageType.Filled;

        var knob = Element("Knob", track.transform, new Vector2(20, 28), Vector2.Zero);
        knob.sceneObject.AddComponent<Image>().sprite = knobSprite;

        var slider = track.sceneObject.AddComponent<VolumeSlider>();
        slider.fill = fill;
        slider.knob = knob;
        slider.valueLabel = Text(board, title + " Value", "", new Vector2(90, 40), new Vector2(10, y), Faint, FontSize, TextAlignment.MiddleRight);
        slider.Changed += _ => _volumeDragged = true;
        slider.Settled += SaveVolumes;
        return slider;
    }

    /// <summary>A drag writes the file once, when it ends; a key step at once.</summary>
    private void SaveVolumes()
    {
        // Settling without a change since the last save leaves the file alone. Both sliders share
        // the flag, and one Save writes both volumes.
        if (_volumeDragged)
        {
            _volumeDragged = false;
            _settings.Save();
        }
    }

    /// <summary>
    /// Every widget here starts from this. Size and position are in the parent's layout units, and
    /// keepWorld: false makes the new object take its place relative to that parent.
    /// </summary>
    private LayoutRect Element(string name, Transform parent, Vector2 size, Vector2 position)
    {
        var obj = CreateObject(name);
        obj.Transform.SetParent(parent, keepWorld: false);
        var rect = obj.AddComponent<LayoutRect>();
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return rect;
    }

    /// <summary>
    /// Takes 0xRRGGBB and gives an opaque colour; bits above the lowest 24 are masked off. 0x4A2A12
    /// splits into 74, 42 and 18, so red is 74 / 255, about 0.29.
    /// </summary>
    private static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    /// <summary>
    /// Anchors the corners to the parent's and adds no extra size, so the rect fills its parent. It
    /// overwrites size and position, which is why callers pass zeros for them.
    /// </summary>
    private static void Stretch(LayoutRect rect)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
    }

    private Label Text(Transform parent, string name, string text, Vector2 size, Vector2 position, Color color,
        float fontSize = FontSize, TextAlignment alignment = TextAlignment.MiddleLeft)
    {
        var label = Element(name, parent, size, position).sceneObject.AddComponent<Label>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        // Labels lie over buttons and caps; as pointer targets they could take the press meant for
        // the control.
        label.raycastTarget = false;
        return label;
    }

    /// <summary>
    /// Makes a picture that can be pressed, without a caption; callers add their own text as a
    /// child.
    /// </summary>
    private SceneObject Control(Transform parent, string name, Vector2 size, Vector2 position, Sprite? sprite, Action onClick)
    {
        var obj = Element(name, parent, size, position).sceneObject;
        obj.AddComponent<Image>().sprite = sprite;
        obj.AddComponent<Button>().onClick.AddListener(onClick);
        return obj;
    }

    private Label CapText(SceneObject cap)
    {
        var label = Text(cap.Transform, "Text", "", Vector2.Zero, new Vector2(0, 1), Ink, FontSize, TextAlignment.MiddleCenter);
        var rect = label.GetComponent<LayoutRect>()!;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        // Fills the cap like Stretch but sits 2 units higher, so Stretch itself can't be used: it
        // would put the offset back to zero. This also replaces the position passed to Text.
        rect.anchoredPosition = new Vector2(0, 2);
        return label;
    }
}
