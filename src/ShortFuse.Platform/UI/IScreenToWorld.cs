using System.Numerics;

namespace ShortFuse.Platform.UI;

/// <summary>
/// What pointer hit tests need of a camera: the world ray through a screen point. Positions are
/// window pixels with the origin at the top left, as pointer events carry them.
/// </summary>
public interface IScreenToWorld
{
    (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPosition);
}
