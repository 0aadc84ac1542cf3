using System.Text;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Options;

/// <summary>
/// Keeps a help text true to the player's bindings: in the label beside it, "{keys:Jump}" becomes
/// the jump's keys ("Space, W or Up") and "{pad:Jump}" its pad button, written again whenever a
/// binding changes. Level data keeps the wording around them.
/// </summary>
public sealed class BindingsText : Component
{
    private GameSettings _settings = null!;
    private Label? _label;
    private string _template = "";
    private int _shown = -1;

    protected override void onBegin()
    {
        _settings = GameSettings.For(Engine);
        _label = GetComponent<Label>();
        if (_label == null)
        {
            Log.Warning("BindingsText on \"{0}\": there is no Label beside it to write the keys into", name);
            enabled = false;
            return;
        }
        _template = _label.text ?? "";
        Write();
    }

    protected override void onFrame()
    {
        if (_shown != _settings.BindingsVersion)
        {
            Write();
        }
    }

    private void Write()
    {
        _shown = _settings.BindingsVersion;
        _label!.text = Fill(_template, _settings);
    }

    /// <summary>The text with every placeholder of a known action filled in; others stay as written.</summary>
    internal static string Fill(string template, GameSettings settings)
    {
        var text = new StringBuilder(template.Length + 32);
        int at = 0;
        while (at < template.Length)
        {
            int open = template.IndexOf('{', at);
            int close = open < 0 ? -1 : template.IndexOf('}', open);
            if (close < 0)
            {
                text.Append(template, at, template.Length - at);
                break;
            }
            text.Append(template, at, open - at);
            string inner = template.Substring(open + 1, close - open - 1);
            int colon = inner.IndexOf(':');
            var action = colon < 0 ? null : settings.Find(inner[(colon + 1)..]);
            string kind = colon < 0 ? "" : inner[..colon];
            if (action != null && kind is "keys" or "pad")
            {
                text.Append(Spoken(kind == "keys" ? settings.KeysOf(action) : settings.PadOf(action)));
            }
            else
            {
                text.Append(template, open, close - open + 1);
            }
            at = close + 1;
        }
        return text.ToString();
    }

    /// <summary>"Space, W or Up"; "-" for none.</summary>
    private static string Spoken(IReadOnlyList<string> names)
    {
        if (names.Count == 0)
        {
            return "-";
        }
        var text = new StringBuilder();
        for (int i = 0; i < names.Count; i++)
        {
            text.Append(i == 0 ? "" : i == names.Count - 1 ? " or " : ", ");
            text.Append(GameSettings.Show(names[i]));
        }
        return text.ToString();
    }
}
