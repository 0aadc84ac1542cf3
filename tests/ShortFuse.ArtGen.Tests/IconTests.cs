using ShortFuse.ArtGen.Assets;

namespace ShortFuse.ArtGen.Tests;

public sealed class IconTests
{
    public static TheoryData<int> Sizes => new(IconArt.Sizes);

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Each_icon_file_is_a_square_of_its_size_with_clear_corners_and_a_filled_middle(int size)
    {
        var png = PngFile.Read(RepoContent.At("icons", IconArt.FileName(size)));

        Assert.Equal((size, size), (png.Width, png.Height));
        // a rounded tile: the corners stay clear for the desktop behind, the middle is opaque
        Assert.Equal(0, png.Alpha(0, 0));
        Assert.Equal(0, png.Alpha(size - 1, size - 1));
        Assert.Equal(255, png.Alpha(size / 2, size / 2));
    }
}
