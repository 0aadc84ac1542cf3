using ShortFuse.Platform.Core;
using ShortFuse.Platform.Rendering;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Options;

/// <summary>
/// The Options screen: music and effects volumes, full screen, the on-screen buttons and the key
/// and pad bindings, over whatever menu opened it. It sits on a screen canvas of its own above
/// every other, so the menu focus and pointers stay on it while it is open; it builds its rows at
/// creation (layout in OptionsMenu.Layout.cs, rebinding in OptionsMenu.Bindings.cs). Menus open it
/// with <see cref="Open"/>; "Back", the input table's "Cancel" (Escape, pad B) close it, and every
/// change is saved as it is made.
/// </summary>
public sealed partial class OptionsMenu : Component
{
    public Sprite? boardSprite;
    public Sprite? trackSprite;
    public Sprite? fillSprite;
    public Sprite? knobSprite;
    public Sprite? toggleOnSprite;
    public Sprite? toggleOffSprite;
    public Sprite? keyCapSprite;
    public Sprite? buttonSprite;

    /// <summary>The input-table button that closes the screen (or ends a rebinding).</summary>
    public string cancelButton = "Cancel";

    /// <summary>The Options screen open now (or closed in this frame); absent when none.</summary>
    internal static OptionsMenu? current;

    private GameSettings _settings = null!;
    private Button? _returnFocus;
    private int _closedFrame = -1;
    private int _openedFrame = -1;

    /// <summary>
    /// Whether an Options screen has the keys now: open, or closed in this frame (by the key that
    /// would otherwise also pause or resume the game).
    /// </summary>
    public static bool HasKeys(Engine engine) =>
        current.Exists() && current.Engine == engine
        && (current.sceneObject.ActiveInHierarchy || current._closedFrame == engine.Time.FrameCount);

    /// <summary>Shows the screen over the menu that called; the focus goes back to that menu's button on closing.</summary>
    public void Open()
    {
        if (sceneObject.ActiveInHierarchy)
        {
            return;
        }
        if (transform.Parent != null)
        {
            // A copy inside a menu (the pause menu's) comes out to the scene's root, where its
            // canvas is a screen of its own above the menu.
            transform.SetParent(null, keepWorld: false);
        }
        _returnFocus = Engine.Ui.Navigation.Focused;
        _openedFrame = Time.FrameCount;
        current = this;
        sceneObject.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        if (!sceneObject.ActiveSelf)
        {
            return;
        }
        EndCapture();
        _settings.Save();
        _closedFrame = Time.FrameCount;
        sceneObject.SetActive(false);
        if (_returnFocus.Exists() && _returnFocus.isActiveAndEnabled)
        {
            Engine.Ui.Navigation.Focus(_returnFocus);
        }
    }

    protected override void onCreate()
    {
        _settings = GameSettings.For(Engine);
        Build();
        Refresh();
    }

    protected override void onFrame()
    {
        if (Capturing)
        {
            ReadCapture();
            return;
        }
        // The key that ended a rebinding, or opened the screen, does nothing more.
        if (Engine.Ui.Navigation.KeysTaken || _openedFrame == Time.FrameCount)
        {
            return;
        }
        if (cancelButton.Length > 0 && Input.IsInTable(cancelButton, isAxis: false) && Input.GetButtonDown(cancelButton))
        {
            Close();
        }
    }

    protected override void onDisabled()
    {
        EndCapture();
        _volumeDragged = false;
    }

    protected override void onDestroyed()
    {
        if (current == this)
        {
            current = null;
        }
    }
}
