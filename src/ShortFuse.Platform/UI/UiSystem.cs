using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.UI;

/// <summary>Canvases and pointer dispatch.</summary>
public sealed class UiSystem
{
    private readonly Engine _engine;

    internal UiSystem(Engine engine) => _engine = engine;

    internal Engine Engine => _engine;

    /// <summary>Sends this frame's pointer presses, releases and clicks to the elements under them.</summary>
    internal void DispatchPointers()
    {
    }
}
