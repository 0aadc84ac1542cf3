using System.Numerics;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.UI;

/// <summary>
/// The live canvases, the layout pass and pointer dispatch. The host draws
/// <see cref="GetCanvasesInDrawOrder"/> after <see cref="UpdateLayout"/>; the engine calls
/// <see cref="DispatchPointers"/> at the start of each frame.
/// </summary>
public sealed class UiSystem
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly UiRaycaster _raycaster;
    private readonly PointerDispatcher _dispatcher;
    private long _registrations;

    internal UiSystem(Engine engine)
    {
        _engine = engine;
        _raycaster = new UiRaycaster(this);
        _dispatcher = new PointerDispatcher(_raycaster, engine.Log);
    }

    internal Engine Engine => _engine;

    /// <summary>This frame's pointer changes; none means nothing is dispatched.</summary>
    public IPointerFeed? PointerFeed { get; set; }

    /// <summary>The camera for world canvases that name none (normally the scene's main camera).</summary>
    public Func<IScreenToWorld?>? MainCamera { get; set; }

    /// <summary>The font of labels that name none.</summary>
    public BitmapFont? DefaultFont { get; set; }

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

    /// <summary>Sends this frame's pointer presses, releases, clicks, enters and exits to the elements under them.</summary>
    public void DispatchPointers()
    {
        var feed = PointerFeed;
        if (feed == null)
        {
            return;
        }
        var events = feed.PointerEvents;
        if (events.Count == 0)
        {
            return;
        }
        UpdateLayout();
        for (int i = 0; i < events.Count; i++)
        {
            _dispatcher.Dispatch(events[i]);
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
