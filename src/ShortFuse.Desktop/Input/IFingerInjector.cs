using System.Numerics;

namespace ShortFuse.Desktop.Input;

/// <summary>
/// Where scripted fingers go in a window: into the device layer (SDL's event queue), so they take
/// the same road as a touch screen's fingers. Positions are screen pixels, origin top-left.
/// </summary>
public interface IFingerInjector
{
    void Down(int finger, Vector2 position);

    void Up(int finger, Vector2 position);
}
