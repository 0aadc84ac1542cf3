using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Input;

namespace ShortFuse.Platform.UI;

/// <summary>
/// The live canvases, the layout pass and pointer dispatch. The host draws
/// <see cref="GetCanvasesInDrawOrder"/> after <see cref="UpdateLayout"/>; the engine calls
/// <see cref="DispatchPointers"/> right after sampling input at the start of each frame.
/// </summary>
public sealed class UiSystem
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly UiRaycaster _raycaster;
    private readonly PointerDispatcher _dispatcher;
    private long _registrations;
    private Vector2 _lastMouse;

    internal UiSystem(Engine engine)
    {
        _engine = engine;
        _raycaster = new UiRaycaster(this);
        _dispatcher = new PointerDispatcher(_raycaster, engine.Log);
        Navigation = new UiNavigator(this);
    }

    /// <summary>The keyboard and pad focus of menus.</summary>
    public UiNavigator Navigation { get; }

    internal Engine Engine => _engine;

    /// <summary>The camera for world canvases that name none (normally the scene's main camera).</summary>
    public Func<IScreenToWorld?>? MainCamera { get; set; }

    /// <summary>The font of labels that name none.</summary>
    public BitmapFont? DefaultFont { get; set; }

    /// <summary>
    /// Raised after any button's listeners ran (by pointer, key or pad), so feedback such as a click
    /// sound reaches every button without each one naming it.
    /// </summary>
    public event Action<Button>? ButtonPressed;

    internal void ReportPressed(Button button) => ButtonPressed?.Invoke(button);

    /// <summary>
    /// Enabled root canvases, bottom first: world canvases by sorting order, then screen canvases
    /// by sorting order; equal orders keep the order in which the canvases were enabled.
    /// </summary>
    public void GetCanvasesInDrawOrder(List<Canvas> results)
    {
        int start = results.Count;
        AddRoots(results, CanvasRenderMode.WorldSpace);
        AddRoots(results, CanvasRenderMode.ScreenSpaceOverlay);
        // Insertion sort: stable, allocation-free, and the lists are short.
        int worldEnd = start;
        while (worldEnd < results.Count && results[worldEnd].renderMode == CanvasRenderMode.WorldSpace)
        {
            worldEnd++;
        }
        SortRange(results, start, worldEnd);
        SortRange(results, worldEnd, results.Count);
    }

    /// <summary>Writes layout positions into the transforms of every element of the live canvases.</summary>
    public void UpdateLayout()
    {
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.isRootCanvas)
            {
                UiLayout.ApplyChildren(canvas.transform, UiLayout.Refresh(canvas.transform));
            }
        }
    }

    /// <summary>The topmost pointer target under a window position (pixels, origin top left).</summary>
    public Graphic? Raycast(Vector2 screenPosition) => _raycaster.Raycast(screenPosition);

    /// <summary>
    /// Sends this frame's pointer presses, releases, clicks, enters and exits (from the input
    /// service) to the elements under them. Presses and releases go in the order they happened;
    /// then the mouse and moving fingers update what they hover. A lifted finger leaves.
    /// </summary>
    public void DispatchPointers()
    {
        var input = _engine.Input;
        var events = input.PointerEvents;
        var touches = input.Touches;
        var mouse = input.PointerPosition;
        bool mouseMoved = mouse != _lastMouse;
        bool fingersMoved = false;
        foreach (var touch in touches)
        {
            fingersMoved |= touch.Phase == TouchPhase.Moved;
        }
        if (events.Length == 0 && !mouseMoved && !fingersMoved)
        {
            return;
        }
        UpdateLayout();
        foreach (var e in events)
        {
            if (e.Action == PointerAction.Press)
            {
                Navigation.PointerUsed();
                _dispatcher.Press(e.PointerId, e.Position);
            }
            else
            {
                _dispatcher.Release(e.PointerId, e.Position);
                if (!e.IsMouse)
                {
                    _dispatcher.Leave(e.PointerId);
                }
            }
        }
        if (mouseMoved)
        {
            _dispatcher.Move(PointerEvent.MouseId, mouse);
            _lastMouse = mouse;
        }
        foreach (var touch in touches)
        {
            if (touch.Phase == TouchPhase.Moved)
            {
                _dispatcher.Move(touch.Id, touch.Position);
            }
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.RegistrationOrder = ++_registrations;
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    private void AddRoots(List<Canvas> results, CanvasRenderMode mode)
    {
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.renderMode == mode && c.isActiveAndEnabled && c.isRootCanvas)
            {
                results.Add(c);
            }
        }
    }

    private static void SortRange(List<Canvas> list, int start, int end)
    {
        for (int i = start + 1; i < end; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= start && Above(list[j], item))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private static bool Above(Canvas a, Canvas b) =>
        a.sortingOrder > b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.RegistrationOrder > b.RegistrationOrder);
}
