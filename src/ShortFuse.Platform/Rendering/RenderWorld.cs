using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Rendering;

/// <summary>
/// What the host draws for one engine: the enabled renderers and cameras on active objects, and
/// the order of the sorting layers. Renderers draw by sorting layer (in <see cref="SortingLayers"/>
/// order), then by <see cref="Renderer.sortingOrder"/>, then in creation order.
/// </summary>
public sealed class RenderWorld
{
    public const string DefaultLayer = "Default";

    /// <summary>The sorting layers unless project data sets others, back to front.</summary>
    public static readonly IReadOnlyList<string> DefaultSortingLayers = new[] { "Background", DefaultLayer, "Foreground", "UI" };

    private readonly Engine _engine;
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly HashSet<string> _unknownLayers = new(StringComparer.Ordinal);
    // Sorting through an IComparer makes a new delegate each time; a Comparison made once does not.
    private static readonly Comparison<Camera> CameraComparison = CameraOrder.Instance.Compare;
    private readonly Comparison<Renderer> _drawOrder;
    private string[] _layers = DefaultSortingLayers.ToArray();
    private long _created;

    internal RenderWorld(Engine engine)
    {
        _engine = engine;
        _drawOrder = new DrawOrder(this).Compare;
        // World canvases that name no camera hit-test through the scene's main camera.
        engine.Ui.MainCamera ??= () => Camera.Main(engine);
    }

    public static RenderWorld Of(Engine engine) => engine.Rendering;

    public IReadOnlyList<string> SortingLayers => _layers;

    /// <summary>Enabled renderers on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    internal int LayersVersion { get; private set; }

    /// <summary>Replaces the sorting layers (back to front); the list must hold "Default" once.</summary>
    public void SetSortingLayers(IReadOnlyList<string> layers)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in layers)
        {
            if (string.IsNullOrWhiteSpace(name) || !seen.Add(name))
            {
                throw new ArgumentException($"sorting layer names are non-empty and distinct (\"{name}\")", nameof(layers));
            }
        }
        if (!seen.Contains(DefaultLayer))
        {
            throw new ArgumentException("the sorting layers must include \"Default\"", nameof(layers));
        }
        _layers = layers.ToArray();
        _unknownLayers.Clear();
        LayersVersion++;
    }

    /// <summary>Position of a sorting layer back to front; an unknown name counts as "Default" (logged once).</summary>
    public int SortingLayerIndex(string name)
    {
        int index = Array.IndexOf(_layers, name);
        if (index >= 0)
        {
            return index;
        }
        if (_unknownLayers.Add(name ?? ""))
        {
            _engine.Log.Warning("Rendering: no sorting layer \"{0}\"; drawn with \"Default\"", name);
        }
        return Array.IndexOf(_layers, DefaultLayer);
    }

    /// <summary>Fills <paramref name="into"/> with the renderers in drawing order, back to front.</summary>
    public void GetDrawOrder(List<Renderer> into)
    {
        into.Clear();
        into.AddRange(_renderers);
        into.Sort(_drawOrder);
    }

    /// <summary>Fills <paramref name="into"/> with the cameras in drawing order: lower depth first, then creation order.</summary>
    public void GetCamerasInDrawOrder(List<Camera> into)
    {
        into.Clear();
        into.AddRange(_cameras);
        into.Sort(CameraComparison);
    }

    internal long NextCreationIndex() => ++_created;

    internal void Add(Renderer r) => _renderers.Add(r);

    internal void Remove(Renderer r) => _renderers.Remove(r);

    internal void Add(Camera c) => _cameras.Add(c);

    internal void Remove(Camera c) => _cameras.Remove(c);

    private sealed class DrawOrder : IComparer<Renderer>
    {
        private readonly RenderWorld _world;

        public DrawOrder(RenderWorld world) => _world = world;

        public int Compare(Renderer? a, Renderer? b)
        {
            int byLayer = a!.SortingLayerIndex(_world).CompareTo(b!.SortingLayerIndex(_world));
            if (byLayer != 0)
            {
                return byLayer;
            }
            int byOrder = a.sortingOrder.CompareTo(b.sortingOrder);
            return byOrder != 0 ? byOrder : a.creationIndex.CompareTo(b.creationIndex);
        }
    }

    private sealed class CameraOrder : IComparer<Camera>
    {
        public static readonly CameraOrder Instance = new();

        public int Compare(Camera? a, Camera? b)
        {
            int byDepth = a!.depth.CompareTo(b!.depth);
            return byDepth != 0 ? byDepth : a.creationIndex.CompareTo(b.creationIndex);
        }
    }
}
