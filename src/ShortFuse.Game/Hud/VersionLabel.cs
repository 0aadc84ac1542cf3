using ShortFuse.Platform.Core;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Hud;

/// <summary>
/// Writes the program's version into the label beside it when the scene starts: every
/// "{version}" in the label's text is replaced, so level data keeps the wording ("v{version}").
/// </summary>
public sealed class VersionLabel : Component
{
    public const string Placeholder = "{version}";

    protected override void onBegin()
    {
        var label = GetComponent<Label>();
        if (label == null)
        {
            Log.Warning("VersionLabel on \"{0}\": there is no Label beside it to write the version into", name);
            return;
        }
        label.text = (label.text ?? "").Replace(Placeholder, Engine.Version, StringComparison.Ordinal);
    }
}
