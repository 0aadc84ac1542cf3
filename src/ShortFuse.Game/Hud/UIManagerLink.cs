using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Hud;

/// <summary>
/// A caller's way to <see cref="UIManager.instance"/>. A scene without one is reported once per
/// caller: the same warning every frame or at every hit would bury the rest of the log.
/// </summary>
internal sealed class UIManagerLink
{
    private bool _reported;

    /// <summary>The UI manager, or null after logging <paramref name="missing"/> (the first time only).</summary>
    public UIManager? Find(Component owner, string missing)
    {
        var ui = UIManager.instance;
        if (ui.Exists())
        {
            return ui;
        }
        if (!_reported)
        {
            _reported = true;
            owner.Log.Warning(missing);
        }
        return null;
    }
}
