namespace ShortFuse.Game.Options;

/// <summary>When the on-screen buttons of a level show.</summary>
public enum TouchButtonsMode
{
    /// <summary>Always, as on a phone; the mouse works them too.</summary>
    Shown,

    Hidden,

    /// <summary>Hidden until the first finger touches the screen in this run.</summary>
    Automatic,
}
