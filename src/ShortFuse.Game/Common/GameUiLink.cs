using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Common;

/// <summary>
/// A caller's way to the scene's <see cref="IGameUi"/>: remembered once found. While there is
/// none it is looked for again only when the scene has changed or a UI has announced itself,
/// never every frame. A scene without one is reported once per caller.
/// </summary>
public sealed class GameUiLink
{
    private static int s_announced;

    private IGameUi? _ui;
    private bool _reported;
    private Scene? _missingIn;
    private int _missingAt;

    /// <summary>A UI calls this when it comes into a scene (from <c>onCreate</c>), so callers that found none look again.</summary>
    public static void Announce() => s_announced++;

    /// <summary>The UI, or null after logging <paramref name="missing"/> (the first time only).</summary>
    public IGameUi? Find(Component owner, string missing)
    {
        if (_ui is Component known && known.Exists() && known.isActiveAndEnabled)
        {
            return _ui;
        }
        var scene = owner.Scenes.ActiveScene;
        if (_missingIn == scene && _missingAt == s_announced)
        {
            return null;
        }
        var found = owner.FindFirst<IGameUi>();
        if (found != null)
        {
            _ui = found;
            _missingIn = null;
            return found;
        }
        _missingIn = scene;
        _missingAt = s_announced;
        if (!_reported)
        {
            _reported = true;
            owner.Log.Warning(missing);
        }
        return null;
    }
}
