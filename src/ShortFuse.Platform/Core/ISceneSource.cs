namespace ShortFuse.Platform.Core;

/// <summary>
/// Fills a scene that is not running yet. Throws <see cref="ContentException"/> on bad level data;
/// the engine then discards the half-built scene and keeps the one it had.
/// </summary>
public interface ISceneSource
{
    void Build(Scene scene);
}

/// <summary>A scene built by code, for tests and tools.</summary>
public sealed class CodeScene : ISceneSource
{
    private readonly Action<Scene> _build;

    public CodeScene(Action<Scene> build) => _build = build;

    public void Build(Scene scene) => _build(scene);
}

public sealed record SceneEntry(string Name, ISceneSource Source);

public enum LoadSceneMode
{
    Single,
    Additive,
}
