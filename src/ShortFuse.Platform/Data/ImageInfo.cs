namespace ShortFuse.Platform.Data;

/// <summary>
/// What the header of a content image says, after the whole file was checked to be a complete
/// PNG the game can use (see <see cref="PngCheck"/>). Hosts load an image's pixels only after
/// this, so a broken or oversized file never reaches the decoder.
/// </summary>
public sealed record ImageInfo(string File, int Width, int Height)
{
    /// <summary>The largest side of an image the game draws (what every graphics device it runs on can hold).</summary>
    public const int MaxSide = 4096;
}
