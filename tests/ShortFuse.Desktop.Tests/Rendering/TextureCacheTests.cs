/*
 * Checks how TextureCache turns PNG bytes into a texture: whether it counts as opaque, how colour
 * is scaled by alpha, and what happens when the bytes are no image. The tests make their input in
 * memory and hand it to the cache through its open callback, so no file is read. Work that needs
 * the device goes through GraphicsThread.Run, which blocks until it ends and passes back plain
 * values for the asserts.
 */
using Microsoft.Xna.Framework.Graphics;
using ShortFuse.Desktop.Rendering;
using ShortFuse.Platform.Core;
using XColor = Microsoft.Xna.Framework.Color;

namespace ShortFuse.Desktop.Tests.Rendering;

[Collection(GraphicsCollection.Name)]
public sealed class TextureCacheTests
{
    private readonly GraphicsThread _gpu;

    public TextureCacheTests(GraphicsThread gpu) => _gpu = gpu;

    public static TheoryData<byte, bool> Corners => new()
    {
        { 255, true },
        { 254, false },
        { 128, false },
        { 0, false },
    };

    [WindowTheory]
    [MemberData(nameof(Corners))]
    public void A_texture_is_opaque_only_when_every_pixel_is_and_comes_out_premultiplied(byte cornerAlpha, bool opaque)
    {
        var pixels = Enumerable.Repeat(new XColor(200, 100, 50, 255), 12).ToArray();
        // Only the last of the 12 pixels, the bottom right of the 4 x 3 picture, varies, so a scan
        // that stopped early would wrongly find the texture opaque.
        pixels[^1] = new XColor((byte)200, (byte)100, (byte)50, cornerAlpha);

        var loaded = _gpu.Run(device =>
        {
            byte[] png = Encode(device, pixels, 4, 3);
            using var cache = new TextureCache(device, _ => new MemoryStream(png), new Log());
            var texture = cache.Get("corner.png")!;
            var read = new XColor[12];
            texture.GetData(read);
            // Both are read here because the cache is disposed when the delegate returns.
            return (Opaque: TextureCache.IsOpaque(texture), Pixels: read);
        });

        Assert.Equal(opaque, loaded.Opaque);
        Assert.Equal(new XColor(200, 100, 50, 255), loaded.Pixels[0]);
        var corner = loaded.Pixels[^1];
        Assert.Equal(cornerAlpha, corner.A);
        // Alpha 128 gives 200 * 128 / 255 = 100, so 99 to 101 passes; the one either side allows
        // for rounding.
        Assert.InRange(corner.R, 200 * cornerAlpha / 255 - 1, 200 * cornerAlpha / 255 + 1);
        Assert.InRange(corner.B, 50 * cornerAlpha / 255 - 1, 50 * cornerAlpha / 255 + 1);
    }

    [WindowFact]
    public void A_file_that_is_no_image_draws_nothing_and_is_reported()
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);

        bool loaded = _gpu.Run(device =>
        {
            using var cache = new TextureCache(device, _ => new MemoryStream("not a png"u8.ToArray()), log);
            return cache.Get("broken.png") != null;
        });

        Assert.False(loaded);
        Assert.Contains(lines.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("cannot load the texture \"broken.png\"", StringComparison.Ordinal));
    }

    private static byte[] Encode(GraphicsDevice device, XColor[] pixels, int width, int height)
    {
        using var texture = new Texture2D(device, width, height);
        texture.SetData(pixels);
        using var png = new MemoryStream();
        texture.SaveAsPng(png, width, height);
        return png.ToArray();
    }
}
