using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Common;

/// <summary>
/// A caller's way to a part of the scene's UI (<typeparamref name="T"/>): remembered once found,
/// looked for again only while it is absent. A scene without one is reported once per caller,
/// not every frame.
/// </summary>
public class GameUiLink<T> where T : class
{
    private T? _ui;
    private bool _reported;

    /// <summary>The UI, or null after logging <paramref name="missing"/> (the first time only).</summary>
    public T? Find(Component owner, string missing)
    {
        if (_ui is Component known && known.Exists() && known.isActiveAndEnabled)
        {
            return _ui;
        }
        _ui = owner.FindFirst<T>();
        if (_ui == null && !_reported)
        {
            _reported = true;
            owner.Log.Warning(missing);
        }
        return _ui;
    }
}

/// <summary>The way to the health icons and the game-over panel.</summary>
public sealed class GameUiLink : GameUiLink<IGameUi>
{
}
