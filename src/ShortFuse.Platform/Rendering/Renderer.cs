using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Platform.Rendering;

/// <summary>
/// Something the host draws. Enabled renderers on active objects are listed in the
/// <see cref="RenderWorld"/>; hiding one is switching it off (<c>enabled = false</c>).
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>One of <see cref="RenderWorld.SortingLayers"/>; an unknown name draws with "Default".</summary>
    public string sortingLayerName = RenderWorld.DefaultLayer;

    /// <summary>Higher draws later (on top) within a sorting layer.</summary>
    public int sortingOrder;

    /// <summary>Tint multiplied with the texture, alpha included.</summary>
    public Color color = Color.White;

    private string? _cachedLayerName;
    private int _cachedLayerIndex;
    private int _cachedLayersVersion = -1;

    /// <summary>World-space box of what is drawn.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Ties in sorting go to the renderer created first.</summary>
    public long creationIndex { get; private set; }

    internal int SortingLayerIndex(RenderWorld world)
    {
        if (!ReferenceEquals(_cachedLayerName, sortingLayerName) || world.LayersVersion != _cachedLayersVersion)
        {
            _cachedLayerName = sortingLayerName;
            _cachedLayersVersion = world.LayersVersion;
            _cachedLayerIndex = world.SortingLayerIndex(sortingLayerName);
        }
        return _cachedLayerIndex;
    }

    protected internal sealed override void onCreate() => creationIndex = RenderWorld.Of(Engine).NextCreationIndex();

    protected internal sealed override void onEnabled() => RenderWorld.Of(Engine).Add(this);

    protected internal sealed override void onDisabled() => RenderWorld.Of(Engine).Remove(this);
}
