using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Common;

/// <summary>
/// A caller's way to the scene's <see cref="IGameUi"/>: remembered once found, looked for again
/// only while it is absent. A scene without one is reported once per caller, not every frame.
/// </summary>
public sealed class GameUiLink
{
    private IGameUi? _ui;
    private bool _reported;

    /// <summary>The UI, or null after logging <paramref name="missing"/> (the first time only).</summary>
    public IGameUi? Find(Component owner, string missing)
    {
        if (_ui is Component known && known.Exists() && known.isActiveAndEnabled)
        {
            return _ui;
        }
        _ui = owner.FindFirst<IGameUi>();
        if (_ui == null && !_reported)
        {
            _reported = true;
            owner.Log.Warning(missing);
        }
        return _ui;
    }
}
