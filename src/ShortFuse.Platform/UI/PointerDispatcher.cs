using System.Numerics;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.UI;

/// <summary>
/// Turns pointer changes into handler calls. An event goes to the first object, from the hit
/// element up its parents, that handles its kind. The release handler is chosen at the press
/// and gets the release wherever the pointer is by then. The object that takes the press owns
/// the tap: the click goes to it, if it handles clicks and the release is over it again, or to
/// nobody. Enter and exit go to every object between the old and the new element and their
/// common parent. A second press of a pointer still held replaces the first press without a
/// release.
/// </summary>
internal sealed class PointerDispatcher
{
    private sealed class PointerState
    {
        public readonly PointerEventData Data = new();
        public SceneObject? Hovered;
        public bool Pressed;
        public SceneObject? UpTarget;
        public SceneObject? ClickTarget;
    }

    private readonly UiRaycaster _raycaster;
    private readonly Log _log;
    private readonly List<PointerState> _active = new();
    private readonly Stack<PointerState> _spare = new();

    public PointerDispatcher(UiRaycaster raycaster, Log log)
    {
        _raycaster = raycaster;
        _log = log;
    }

    public void Press(int pointerId, Vector2 position)
    {
        var state = Locate(pointerId, position, out var hit);
        Press(state, hit);
    }

    public void Release(int pointerId, Vector2 position)
    {
        var state = Locate(pointerId, position, out var hit);
        Release(state, hit, click: true);
    }

    public void Move(int pointerId, Vector2 position) => Locate(pointerId, position, out _);

    /// <summary>The pointer is gone (a lifted finger): exits what it was over and frees its state.</summary>
    public void Leave(int pointerId)
    {
        var state = Find(pointerId);
        if (state == null)
        {
            return;
        }
        if (state.Pressed)
        {
            Release(state, null, click: false);
        }
        Hover(state, null);
        _active.Remove(state);
        _spare.Push(state);
    }

    /// <summary>The pointer's state with its position updated and the hover moved to what lies under it.</summary>
    private PointerState Locate(int pointerId, Vector2 position, out SceneObject? hit)
    {
        var state = Find(pointerId) ?? Start(pointerId);
        state.Data.position = position;
        hit = _raycaster.Raycast(position)?.sceneObject;
        Hover(state, hit);
        return state;
    }

    private void Press(PointerState state, SceneObject? hit)
    {
        var data = state.Data;
        var down = FindHandler(hit, PointerEventKind.PointerDown);
        var click = FindHandler(hit, PointerEventKind.PointerClick);
        state.Pressed = true;
        state.UpTarget = FindHandler(hit, PointerEventKind.PointerUp);
        data.pressPosition = data.position;
        data.pointerPress = down ?? state.UpTarget ?? click;
        // The object that takes the press owns the tap: a button beneath it never clicks.
        state.ClickTarget = click == data.pointerPress ? click : null;
        Send(down, PointerEventKind.PointerDown, data);
    }

    private void Release(PointerState state, SceneObject? hit, bool click)
    {
        if (!state.Pressed)
        {
            return;
        }
        var up = state.UpTarget;
        var clickTarget = state.ClickTarget;
        state.Pressed = false;
        state.UpTarget = null;
        state.ClickTarget = null;
        Send(up, PointerEventKind.PointerUp, state.Data);
        if (click && clickTarget.Exists() && FindHandler(hit, PointerEventKind.PointerClick) == clickTarget)
        {
            Send(clickTarget, PointerEventKind.PointerClick, state.Data);
        }
        state.Data.pointerPress = null;
    }

    private void Hover(PointerState state, SceneObject? next)
    {
        var previous = state.Hovered;
        if (previous == next)
        {
            return;
        }
        state.Hovered = next;
        state.Data.pointerEnter = next;
        for (var t = previous?.Transform; t != null; t = t.Parent)
        {
            if (next != null && next.Transform.IsChildOf(t))
            {
                break;
            }
            Send(t.SceneObject, PointerEventKind.PointerExit, state.Data);
        }
        bool previousLive = previous.Exists();
        for (var t = next?.Transform; t != null; t = t.Parent)
        {
            if (previousLive && previous!.Transform.IsChildOf(t))
            {
                break;
            }
            Send(t.SceneObject, PointerEventKind.PointerEnter, state.Data);
        }
    }

    private PointerState? Find(int id)
    {
        foreach (var s in _active)
        {
            if (s.Data.pointerId == id)
            {
                return s;
            }
        }
        return null;
    }

    private PointerState Start(int id)
    {
        var state = _spare.Count > 0 ? _spare.Pop() : new PointerState();
        state.Hovered = null;
        state.Pressed = false;
        state.UpTarget = null;
        state.ClickTarget = null;
        state.Data.pointerId = id;
        state.Data.pointerPress = null;
        state.Data.pointerEnter = null;
        _active.Add(state);
        return state;
    }

    private static SceneObject? FindHandler(SceneObject? hit, PointerEventKind kind)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            if (Handles(t.SceneObject, kind))
            {
                return t.SceneObject;
            }
        }
        return null;
    }

    private static bool Handles(SceneObject obj, PointerEventKind kind)
    {
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.GetComponentAt(i);
            if (c.isActiveAndEnabled && (c is PointerTrigger trigger ? trigger.Handles(kind) : Implements(c, kind)))
            {
                return true;
            }
        }
        return false;
    }

    private static bool Implements(Component c, PointerEventKind kind) => kind switch
    {
        PointerEventKind.PointerDown => c is IPointerDownHandler,
        PointerEventKind.PointerUp => c is IPointerUpHandler,
        PointerEventKind.PointerClick => c is IPointerClickHandler,
        PointerEventKind.PointerEnter => c is IPointerEnterHandler,
        _ => c is IPointerExitHandler,
    };

    private void Send(SceneObject? target, PointerEventKind kind, PointerEventData data)
    {
        if (!target.Exists())
        {
            return;
        }
        // Handlers may add or remove components; walk by index and re-check each one.
        for (int i = 0; i < target.ComponentCount; i++)
        {
            var c = target.GetComponentAt(i);
            if (!c.isActiveAndEnabled)
            {
                continue;
            }
            if (c is PointerTrigger trigger)
            {
                trigger.Run(kind, data, _log);
                continue;
            }
            try
            {
                Call(c, kind, data);
            }
            catch (Exception e)
            {
                Lifecycle.Report(_log, c, HandlerName(kind), e);
            }
        }
    }

    private static void Call(Component c, PointerEventKind kind, PointerEventData data)
    {
        switch (kind)
        {
            case PointerEventKind.PointerDown when c is IPointerDownHandler h:
                h.OnPointerDown(data);
                break;
            case PointerEventKind.PointerUp when c is IPointerUpHandler h:
                h.OnPointerUp(data);
                break;
            case PointerEventKind.PointerClick when c is IPointerClickHandler h:
                h.OnPointerClick(data);
                break;
            case PointerEventKind.PointerEnter when c is IPointerEnterHandler h:
                h.OnPointerEnter(data);
                break;
            case PointerEventKind.PointerExit when c is IPointerExitHandler h:
                h.OnPointerExit(data);
                break;
        }
    }

    internal static string HandlerName(PointerEventKind kind) => kind switch
    {
        PointerEventKind.PointerDown => nameof(IPointerDownHandler.OnPointerDown),
        PointerEventKind.PointerUp => nameof(IPointerUpHandler.OnPointerUp),
        PointerEventKind.PointerClick => nameof(IPointerClickHandler.OnPointerClick),
        PointerEventKind.PointerEnter => nameof(IPointerEnterHandler.OnPointerEnter),
        _ => nameof(IPointerExitHandler.OnPointerExit),
    };
}
