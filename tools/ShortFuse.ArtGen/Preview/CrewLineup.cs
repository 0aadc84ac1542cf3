using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Preview;

/// <summary>
/// The player and every enemy kind standing side by side in their first idle frame, at 1x and
/// 2x, over the light sky and over the dark hold: for judging silhouettes and colours against
/// each other. Written with the previews; docs/enemies.png is a copy.
/// </summary>
public static class CrewLineup
{
    public static readonly string[] Members = ["player", "bald_pirate", "cap", "captain", "cucumber", "big_guy", "whale"];

    private const int Gap = 6;

    public static Canvas Build(IReadOnlyList<SpriteSheet> sheets)
    {
        var crew = Members.Select(m => sheets.Single(s => s.Name == m).Frames[0].Image).ToList();
        int width1 = crew.Sum(c => c.Width) + Gap * (crew.Count + 1);
        int tallest = crew.Max(c => c.Height);
        int band1 = tallest + 2 * Gap, band2 = 2 * tallest + 2 * Gap;
        var sheet = new Canvas(2 * width1 - Gap, 2 * (band1 + band2));
        int y = 0;
        foreach (Rgba backdrop in new[] { Palette.Sky, Palette.Hold })
        {
            foreach (int scale in new[] { 1, 2 })
            {
                int band = scale == 1 ? band1 : band2;
                sheet.FillRect(0, y, sheet.Width, band, backdrop);
                int x = Gap;
                foreach (Canvas member in crew)
                {
                    Canvas art = scale == 1 ? member : member.Scaled(scale);
                    // everyone stands on one floor line
                    sheet.Draw(art, x, y + band - Gap - art.Height);
                    x += art.Width + Gap;
                }

                y += band;
            }
        }

        return sheet;
    }
}
