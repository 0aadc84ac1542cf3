using Microsoft.Xna.Framework.Graphics;

namespace ShortFuse.Desktop.Rendering;

/// <summary>A sprite's texture and the part of it shown, u right and v down in 0..1.</summary>
internal readonly record struct SpritePicture(Texture2D? Texture, float U0, float V0, float U1, float V1)
{
    /// <summary>The picture of a sprite asset; none for no sprite or one whose texture cannot be loaded.</summary>
    public static SpritePicture Of(object? sprite, TextureCache textures) => sprite switch
    {
        _ => default,
    };
}
