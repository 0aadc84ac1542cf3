using Microsoft.Xna.Framework.Graphics;
using ShortFuse.Platform.Rendering;

namespace ShortFuse.Desktop.Rendering;

/// <summary>A sprite's texture and the part of it shown, u right and v down in 0..1.</summary>
internal readonly record struct SpritePicture(Texture2D? Texture, float U0, float V0, float U1, float V1)
{
    /// <summary>The picture of a sprite; none for no sprite or one whose texture cannot be loaded.</summary>
    public static SpritePicture Of(Sprite? sprite, TextureCache textures)
    {
        var texture = sprite == null ? null : textures.Get(sprite.texturePath);
        if (texture == null)
        {
            return default;
        }
        var r = sprite!.rect;
        float w = texture.Width;
        float h = texture.Height;
        return new SpritePicture(texture, r.x / w, r.y / h, (r.x + r.width) / w, (r.y + r.height) / h);
    }
}
