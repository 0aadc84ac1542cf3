using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Audio;

/// <summary>Master volume and the sources that play through the host's output.</summary>
public sealed class AudioSystem
{
    private readonly Engine _engine;

    internal AudioSystem(Engine engine) => _engine = engine;

    internal Engine Engine => _engine;

    internal void Update()
    {
    }
}
