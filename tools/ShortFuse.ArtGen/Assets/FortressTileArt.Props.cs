using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets;

/// <summary>The fortress's props, hung on walls: a banner with a bomb on it, a torch and an arrow-slit window.</summary>
public static partial class FortressTileArt
{
    private static Canvas Banner() => TileKit.Prop(c =>
    {
        Ramp cloth = Palette.Bandana;
        c.FillRect(5, 2, 22, 2, Palette.Brass.Mid);
        c.HLine(5, 26, 2, Palette.Brass.Light);
        // the cloth, with a swallowtail
        c.FillPolygon(cloth.Mid, 8, 4, 24, 4, 24, 30, 16, 24, 8, 30);
        c.FillPolygon(cloth.Light, 8, 4, 11, 4, 11, 27, 8, 30);
        c.FillPolygon(cloth.Dark, 21, 4, 24, 4, 24, 30, 21, 27);
        // the bomb emblem
        c.FillCircle(16, 15, 4, Palette.BombBody.Mid);
        c.FillCircle(15, 14, 1.5, Palette.BombBody.Light);
        c.Line(17, 11, 19, 8, Palette.Fuse);
        c.Set(19, 7, Palette.FireYellow);
    });

    private static Canvas Torch() => TileKit.Prop(c =>
    {
        Ramp brass = Palette.Brass;
        // the flame, outer to inner
        c.FillPolygon(Palette.FireRed, 16, 2, 21, 11, 19, 15, 13, 15, 11, 11);
        c.FillPolygon(Palette.FireOrange, 16, 5, 19, 11, 18, 14, 14, 14, 13, 11);
        c.FillPolygon(Palette.FireYellow, 16, 8, 17.5, 12, 16, 14, 14.5, 12);
        // the cup and the bracket to the wall
        c.FillPolygon(brass.Mid, 11, 15, 21, 15, 19, 19, 13, 19);
        c.HLine(11, 20, 15, brass.Shine);
        c.FillRect(15, 19, 3, 8, Palette.DarkWood.Mid);
        c.VLine(15, 19, 26, Palette.DarkWood.Shine);
        c.FillRect(12, 26, 9, 3, Palette.Metal.Mid);
        c.HLine(12, 20, 26, Palette.Metal.Light);
    });

    private static Canvas Window() => TileKit.Prop(c =>
    {
        Ramp stone = Palette.Stone;
        // an arched slit in a stone surround, night sky behind
        c.FillRect(9, 8, 14, 22, stone.Light);
        c.FillCircle(16, 9, 7, stone.Light);
        c.FillRect(12, 10, 8, 18, Palette.Navy.Dark);
        c.FillCircle(16, 10, 4, Palette.Navy.Dark);
        c.Set(14, 11, Palette.Cream);
        c.Set(18, 16, Palette.Navy.Light);
        c.VLine(16, 8, 27, stone.Mid);
        c.FillRect(8, 28, 16, 2, stone.Mid);
        c.HLine(8, 23, 28, stone.Shine);
    });
}
