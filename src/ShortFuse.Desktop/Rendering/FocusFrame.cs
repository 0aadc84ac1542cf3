using Microsoft.Xna.Framework.Graphics;
using ShortFuse.Platform.UI;
using XColor = Microsoft.Xna.Framework.Color;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace ShortFuse.Desktop.Rendering;

/// <summary>
/// The highlight of the button that keys and pads would press: a warm yellow frame with a dark
/// edge a few pixels outside the button, drawn right after the button's screen canvas so that
/// canvases above it still cover it.
/// </summary>
internal sealed class FocusFrame
{
    private const float Gap = 4f, Thickness = 4f, Edge = 2f;

    private static readonly XColor Glow = new(255, 235, 4);
    private static readonly XColor Dark = new(36, 22, 43);

    private readonly System.Numerics.Vector3[] _corners = new System.Numerics.Vector3[4];

    /// <summary>Draws the frame when <paramref name="canvas"/> holds the visible focus.</summary>
    public void DrawIfFocused(UiNavigator navigation, Canvas canvas, QuadBatch batch, Texture2D white)
    {
        var button = navigation.Focused;
        if (!navigation.FocusVisible || button == null || !button.isActiveAndEnabled || button.sceneObject.GetComponentInParent<Canvas>()?.rootCanvas != canvas)
        {
            return;
        }
        var layout = button.GetComponent<LayoutRect>();
        if (layout == null)
        {
            return;
        }
        layout.GetWorldCorners(_corners);
        float x0 = MathF.Min(_corners[0].X, _corners[2].X) - Gap, x1 = MathF.Max(_corners[0].X, _corners[2].X) + Gap;
        float y0 = MathF.Min(_corners[0].Y, _corners[2].Y) - Gap, y1 = MathF.Max(_corners[0].Y, _corners[2].Y) + Gap;
        Ring(batch, white, x0 - Thickness - Edge, y0 - Thickness - Edge, x1 + Thickness + Edge, y1 + Thickness + Edge, Edge, Dark);
        Ring(batch, white, x0 - Thickness, y0 - Thickness, x1 + Thickness, y1 + Thickness, Thickness, Glow);
    }

    private static void Ring(QuadBatch batch, Texture2D white, float x0, float y0, float x1, float y1, float t, XColor c)
    {
        Box(batch, white, x0, y0, x1, y0 + t, c);
        Box(batch, white, x0, y1 - t, x1, y1, c);
        Box(batch, white, x0, y0 + t, x0 + t, y1 - t, c);
        Box(batch, white, x1 - t, y0 + t, x1, y1 - t, c);
    }

    private static void Box(QuadBatch batch, Texture2D white, float x0, float y0, float x1, float y1, XColor c) =>
        batch.Quad(white, new XVector3(x0, y0, 0f), new XVector3(x0, y1, 0f), new XVector3(x1, y1, 0f), new XVector3(x1, y0, 0f), 0f, 0f, 1f, 1f, c);
}
