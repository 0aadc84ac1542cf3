using System.Numerics;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.UI;

/// <summary>
/// Menus by keyboard and pad: one focused <see cref="Button"/>, moved by the input table's
/// <see cref="HorizontalAxis"/> and <see cref="VerticalAxis"/> to the nearest button that way
/// and pressed by <see cref="SubmitButton"/>. The focus lies among the interactable buttons of
/// the topmost canvas that has any (buttons with <see cref="Button.Navigation.None"/> never take
/// it). Buttons that came up together form a group, and the newest group takes the focus, on
/// its top-left button: a menu that opens is ready for Enter, over a pause button that was
/// there before it.
/// The highlight shows from the first key or pad use until the next pointer press; the host
/// draws it. Works in unscaled time, so a paused game's menu navigates too.
/// </summary>
public sealed class UiNavigator
{
    /// <summary>Holding a direction moves again after this long, then every <see cref="RepeatInterval"/>.</summary>
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.15f;

    private readonly UiSystem _ui;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Button> _found = new();
    private readonly List<Button> _candidates = new();
    private readonly Dictionary<Button, int> _since = new();
    private readonly List<Button> _gone = new();
    private readonly Vector3[] _corners = new Vector3[4];
    private Vector2 _heldDirection;
    private float _nextRepeat;
    private int _pressedFrame = -1;
    private bool _keysTaken;
    private int _keysGivenBackFrame = -1;

    internal UiNavigator(UiSystem ui) => _ui = ui;

    /// <summary>Input-table names; a name the table lacks is not read (and not reported).</summary>
    public string HorizontalAxis { get; set; } = "Horizontal";

    public string VerticalAxis { get; set; } = "Vertical";

    public string SubmitButton { get; set; } = "Submit";

    /// <summary>The button Enter or the pad would press now, if any.</summary>
    public Button? Focused { get; private set; }

    /// <summary>Whether the host should draw the focus: keys or a pad were used since the last pointer press.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>
    /// Something else owns the keys and the pad for now (the game while it is being played): no
    /// focus, no moves, no presses. When it ends, the focus starts afresh on the topmost menu.
    /// </summary>
    public bool Suspended { get; set; }

    /// <summary>
    /// A control reads the keys and pad buttons itself for now (a key being rebound): the focus
    /// stays where it is but neither moves nor presses. Stays true to the end of the frame in which
    /// the keys were given back, so the key that ended it does nothing else (pause, mute) too.
    /// </summary>
    public bool KeysTaken
    {
        get => _keysTaken || _keysGivenBackFrame == _ui.Engine.Time.FrameCount;
        set
        {
            if (_keysTaken && !value)
            {
                _keysGivenBackFrame = _ui.Engine.Time.FrameCount;
            }
            _keysTaken = value;
        }
    }

    /// <summary>The focus pressed a button in this frame: the key or pad button that did it is spent.</summary>
    public bool PressedThisFrame => _pressedFrame == _ui.Engine.Time.FrameCount;

    /// <summary>Puts the focus on <paramref name="button"/> (or clears it).</summary>
    public void Focus(Button? button) => Focused = button;

    /// <summary>A pointer was pressed: the highlight hides until keys or a pad are used again.</summary>
    internal void PointerUsed() => FocusVisible = false;

    /// <summary>Once a frame, after input is sampled and pointers are dispatched.</summary>
    internal void Update()
    {
        // Kept up while suspended too, so a menu that opened meanwhile is still the newest.
        CollectCandidates();
        TrackArrivals();
        if (Suspended)
        {
            Focused = null;
            FocusVisible = false;
            _heldDirection = Vector2.Zero;
            return;
        }
        if (Focused != null && !_candidates.Contains(Focused))
        {
            Focused = null;
        }
        if (_candidates.Count == 0)
        {
            return;
        }
        int newest = Newest();
        if (Focused == null || _since[Focused] < newest)
        {
            Focused = TopLeft(newest);
        }

        if (KeysTaken)
        {
            _heldDirection = Vector2.Zero;
            return;
        }
        var input = _ui.Engine.Input;
        var direction = new Vector2(Axis(HorizontalAxis), Axis(VerticalAxis));
        if (Moved(direction))
        {
            // The first key press only shows where the focus is.
            if (FocusVisible && !TakenBy(Focused, direction))
            {
                Focused = Nearest(Focused, direction) ?? Focused;
            }
            FocusVisible = true;
        }
        if (input.IsInTable(SubmitButton, isAxis: false) && input.GetButtonDown(SubmitButton))
        {
            FocusVisible = true;
            _pressedFrame = _ui.Engine.Time.FrameCount;
            Focused.Press();
        }
    }

    /// <summary>True in the frame a direction is first held, and again at the repeat rate while it stays held.</summary>
    private bool Moved(Vector2 direction)
    {
        float now = _ui.Engine.Time.UnscaledTime;
        if (direction == Vector2.Zero)
        {
            _heldDirection = Vector2.Zero;
            return false;
        }
        if (direction != _heldDirection)
        {
            _heldDirection = direction;
            _nextRepeat = now + RepeatDelay;
            return true;
        }
        if (now >= _nextRepeat)
        {
            _nextRepeat = now + RepeatInterval;
            return true;
        }
        return false;
    }

    /// <summary>Whether a control on the focused button's object takes this move itself.</summary>
    private static bool TakenBy(Button focused, Vector2 direction)
    {
        var obj = focused.sceneObject;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is IMoveHandler handler && ((Component)handler).isActiveAndEnabled && handler.OnMove(direction))
            {
                return true;
            }
        }
        return false;
    }

    private float Axis(string name) => _ui.Engine.Input.IsInTable(name, isAxis: true) ? _ui.Engine.Input.GetAxisRaw(name) : 0f;

    /// <summary>The navigable buttons of the topmost canvas that has any.</summary>
    private void CollectCandidates()
    {
        _candidates.Clear();
        _canvases.Clear();
        _ui.GetCanvasesInDrawOrder(_canvases);
        for (int i = _canvases.Count - 1; i >= 0 && _candidates.Count == 0; i--)
        {
            _found.Clear();
            _canvases[i].sceneObject.GetComponentsInChildren(_found);
            foreach (var b in _found)
            {
                if (b.interactable && b.isActiveAndEnabled && b.navigation == Button.Navigation.Automatic && b.GetComponent<LayoutRect>() != null)
                {
                    _candidates.Add(b);
                }
            }
        }
        _found.Clear();
        _canvases.Clear();
    }

    /// <summary>Notes the frame each candidate came up in, and forgets those gone.</summary>
    private void TrackArrivals()
    {
        int frame = _ui.Engine.Time.FrameCount;
        foreach (var b in _candidates)
        {
            _since.TryAdd(b, frame);
        }
        if (_since.Count == _candidates.Count)
        {
            return;
        }
        foreach (var b in _since.Keys)
        {
            if (!_candidates.Contains(b))
            {
                _gone.Add(b);
            }
        }
        foreach (var b in _gone)
        {
            _since.Remove(b);
        }
        _gone.Clear();
    }

    private int Newest()
    {
        int newest = int.MinValue;
        foreach (var b in _candidates)
        {
            newest = Math.Max(newest, _since[b]);
        }
        return newest;
    }

    /// <summary>The top-left button of those that came up in frame <paramref name="since"/>.</summary>
    private Button TopLeft(int since)
    {
        Button? best = null;
        var bestAt = Vector2.Zero;
        foreach (var b in _candidates)
        {
            if (_since[b] != since)
            {
                continue;
            }
            var at = Middle(b);
            if (best == null || at.Y > bestAt.Y + 0.5f || (MathF.Abs(at.Y - bestAt.Y) <= 0.5f && at.X < bestAt.X))
            {
                best = b;
                bestAt = at;
            }
        }
        return best!;
    }

    /// <summary>The closest button whose middle lies that way (within a cone), straight lines preferred over slanted ones.</summary>
    private Button? Nearest(Button from, Vector2 direction)
    {
        var origin = Middle(from);
        var dir = Vector2.Normalize(direction);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in _candidates)
        {
            if (b == from)
            {
                continue;
            }
            var offset = Middle(b) - origin;
            float along = Vector2.Dot(offset, dir);
            if (along <= 0.5f)
            {
                continue;
            }
            float across = MathF.Abs(offset.X * dir.Y - offset.Y * dir.X);
            if (across > 2f * along)
            {
                continue; // more beside than that way: Down must not jump to a button far to the side
            }
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    private Vector2 Middle(Button b)
    {
        b.GetComponent<LayoutRect>()!.GetWorldCorners(_corners);
        var m = (_corners[0] + _corners[2]) * 0.5f;
        return new Vector2(m.X, m.Y);
    }
}
