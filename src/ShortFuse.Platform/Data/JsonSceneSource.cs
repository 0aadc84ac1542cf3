using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Data;

/// <summary>A scene of the build list made from its file; a file with mistakes leaves the running scene in place.</summary>
public sealed class JsonSceneSource : ISceneSource
{
    private readonly LevelReader _reader;

    public JsonSceneSource(LevelReader reader, string path)
    {
        _reader = reader;
        Path = path;
    }

    public string Path { get; }

    public void Build(Scene scene) => _reader.ReadScene(scene, Path);

    public override string ToString() => Path;
}
