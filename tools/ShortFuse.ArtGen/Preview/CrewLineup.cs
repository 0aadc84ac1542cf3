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

    /// <summary>
    /// One row per enemy kind, one telling frame per state: standing, walking, winding up, the
    /// blow, the skill's key moment, the hurt flash and recoil, and lying dead; at 2x on the sky.
    /// </summary>
    public static Canvas States(IReadOnlyList<SpriteSheet> sheets)
    {
        var rows = new List<List<Canvas>>();
        foreach (string kind in Members.Skip(1))
        {
            SpriteSheet sheet = sheets.Single(s => s.Name == kind);
            SpriteSheet.FrameTag Tag(string name) => sheet.Tags.Single(t => t.Name == name);
            Canvas At(string tag, int k) => sheet.Frames[Math.Min(Tag(tag).From + k, Tag(tag).To)].Image;
            var skill = Tag("skill");
            rows.Add([At("idle", 0), At("run", 2), At("attack", 1), At("attack", 2), sheet.Frames[(skill.From + skill.To + 1) / 2].Image, At("hit", 0), At("hit", 1), sheet.Frames[Tag("dead").To].Image]);
        }

        int cell = 64 * 2 + Gap;
        var c = new Canvas(8 * cell + Gap, rows.Count * cell + Gap);
        c.Clear(Palette.Sky);
        for (int r = 0; r < rows.Count; r++)
        {
            for (int k = 0; k < rows[r].Count; k++)
            {
                Canvas art = rows[r][k].Scaled(2);
                c.Draw(art, Gap + k * cell + (cell - Gap - art.Width) / 2, Gap + r * cell + (cell - Gap - art.Height));
            }
        }

        return c;
    }
}
