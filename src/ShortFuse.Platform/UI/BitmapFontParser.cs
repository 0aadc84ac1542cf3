/*
 * Turns BMFont text into a checked BitmapFont in one pass over the lines. Parse has Tokenize split
 * each line into a tag and a dictionary of pairs, wraps that dictionary in a Fields reader, and
 * lets ReadLine store the values in a State object. Rules that one line can settle are checked as
 * it is read; rules that need the whole text wait for Finish, which then builds the font. The
 * common line has to come before page and char lines, because those are checked against its page
 * count and sizes. Mistakes in the format end the parse with a ContentException.
 */
using System.Globalization;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.UI;

/// <summary>
/// Reads the plain-text BMFont layout: lines of a tag followed by key=value pairs (values may be
/// quoted). Unknown keys are skipped; everything the font needs is checked and a mistake names
/// the file and line.
/// </summary>
internal static class BitmapFontParser
{
    /// <summary>Far more page images than a font of this game needs; a bigger count is a broken file.</summary>
    public const int MaxPages = 64;

    /// <summary>
    /// Collects what has been read so far; each Parse call makes its own, so parses share nothing
    /// through it.
    /// </summary>
    private sealed class State
    {
        public string Face = "";
        public int Size;
        public int LineHeight;
        public int Base;
        public int ScaleW;
        public int ScaleH;
        public bool HaveCommon;
        /// <summary>
        /// Empty until the common line sizes it to the declared page count; a null slot is a page
        /// whose line has not been read yet.
        /// </summary>
        public string?[] Pages = [];
        /// <summary>
        /// Null means there was no such count line, which turns the check in Finish off; a declared
        /// 0 is still compared.
        /// </summary>
        public int? DeclaredChars;
        public int? DeclaredKernings;
        public readonly Dictionary<int, BitmapGlyph> Glyphs = new();
        public readonly Dictionary<long, int> Kernings = new();
    }

    public static BitmapFont Parse(string text, string file)
    {
        var state = new State();
        // One dictionary serves all lines: Tokenize refills it, so a Fields value is only good
        // until the next line is tokenized.
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        int lineNumber = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            // Counted before blank lines are skipped, so the number in an error matches the one a
            // text editor shows.
            lineNumber++;
            var line = rawLine.TrimEnd('\r');
            if (lineNumber == 1)
            {
                // A byte order mark is not white space to .NET, so left in place it would become
                // part of the first tag and make it unknown.
                line = line.TrimStart('\uFEFF');
            }
            if (string.IsNullOrWhiteSpace(line))
            {
                continue;
            }
            var place = "line " + lineNumber.ToString(CultureInfo.InvariantCulture);
            string tag = Tokenize(line, pairs, file, place);
            ReadLine(tag, new Fields(pairs, file, place), state);
        }
        return Finish(state, file);
    }

    private static void ReadLine(string tag, Fields f, State s)
    {
        switch (tag)
        {
            case "info":
                s.Face = f.Text("face", "");
                // Only the magnitude is kept, so size=-32 gives 32. A missing size gives 0, which
                // Finish replaces.
                s.Size = Math.Abs(f.Int("size", 0));
                break;
            case "common":
                s.LineHeight = f.Int("lineHeight");
                s.Base = f.Int("base");
                s.ScaleW = f.Int("scaleW");
                s.ScaleH = f.Int("scaleH");
                int pages = f.Int("pages");
                if (s.LineHeight <= 0 || s.ScaleW <= 0 || s.ScaleH <= 0 || pages <= 0)
                {
                    throw f.Error("lineHeight, scaleW, scaleH and pages must be positive");
                }
                // Checked before the array below is allocated, so a wild count costs no memory.
                if (pages > MaxPages)
                {
                    throw f.Error($"pages={pages} is more than {MaxPages}; expected a font of at most {MaxPages} page images");
                }
                s.Pages = new string?[pages];
                s.HaveCommon = true;
                break;
            case "page":
                RequireCommon(f, s, tag);
                int id = f.Int("id");
                if (id < 0 || id >= s.Pages.Length)
                {
                    throw f.Error($"page id {id} is outside 0..{s.Pages.Length - 1} (common declares {s.Pages.Length} pages)");
                }
                if (s.Pages[id] != null)
                {
                    throw f.Error($"page {id} is listed twice");
                }
                s.Pages[id] = CheckPageFile(f.Text("file"), f);
                break;
            case "chars":
                // Only noted here, since the entries it counts may still follow; Finish compares
                // it.
                s.DeclaredChars = f.Int("count");
                break;
            case "char":
                RequireCommon(f, s, tag);
                ReadChar(f, s);
                break;
            case "kernings":
                s.DeclaredKernings = f.Int("count");
                break;
            case "kerning":
                int first = f.Int("first");
                int second = f.Int("second");
                // The key holds first in the upper 32 bits and second in the lower, so 65, 86 and
                // 86, 65 are separate pairs. Neither character has to have a glyph.
                if (!s.Kernings.TryAdd(BitmapFont.KerningKey(first, second), f.Int("amount")))
                {
                    throw f.Error($"the kerning pair {first}, {second} is listed twice");
                }
                break;
            default:
                throw f.Error($"unknown line type \"{tag}\" (expected info, common, page, chars, char, kernings or kerning)");
        }
    }

    private static void ReadChar(Fields f, State s)
    {
        var g = new BitmapGlyph(
            f.Int("id"),
            f.Int("x"),
            f.Int("y"),
            f.Int("width"),
            f.Int("height"),
            f.Int("xoffset"),
            f.Int("yoffset"),
            f.Int("xadvance"),
            f.Int("page", 0),
            f.Int("chnl", 15));
        if (g.id < 0 || g.id > 0x10FFFF)
        {
            throw f.Error($"char id {g.id} is not a Unicode code point");
        }
        // Must come before the bounds check, which a negative size could slip through. Zero is
        // allowed: such a glyph only moves the pen, as a space does.
        if (g.width < 0 || g.height < 0)
        {
            throw f.Error($"char {g.id} has a negative size");
        }
        if (g.page < 0 || g.page >= s.Pages.Length)
        {
            throw f.Error($"char {g.id} is on page {g.page}, but the font has pages 0..{s.Pages.Length - 1}");
        }
        // A glyph may touch the page's edge: on a page 256 wide, x=240 with width=16 passes and
        // x=241 does not.
        if (g.x < 0 || g.y < 0 || g.x + g.width > s.ScaleW || g.y + g.height > s.ScaleH)
        {
            throw f.Error($"char {g.id} lies outside the {s.ScaleW}x{s.ScaleH} page");
        }
        if (!s.Glyphs.TryAdd(g.id, g))
        {
            throw f.Error($"char {g.id} is listed twice");
        }
    }

    /// <summary>
    /// Runs after the last line and reports with an empty place, as these mistakes belong to no
    /// single line.
    /// </summary>
    private static BitmapFont Finish(State s, string file)
    {
        if (!s.HaveCommon)
        {
            throw new ContentException(file, "", "the font has no common line (lineHeight, base, scaleW, scaleH, pages)");
        }
        for (int i = 0; i < s.Pages.Length; i++)
        {
            if (s.Pages[i] == null)
            {
                throw new ContentException(file, "", $"page {i} is declared but has no page line");
            }
        }
        if (s.DeclaredChars is { } chars && chars != s.Glyphs.Count)
        {
            throw new ContentException(file, "", $"chars count says {chars} but {s.Glyphs.Count} chars are listed");
        }
        if (s.DeclaredKernings is { } kernings && kernings != s.Kernings.Count)
        {
            throw new ContentException(file, "", $"kernings count says {kernings} but {s.Kernings.Count} pairs are listed");
        }
        var pages = new string[s.Pages.Length];
        for (int i = 0; i < pages.Length; i++)
        {
            pages[i] = s.Pages[i]!;
        }
        // Keeps the em size positive, since BitmapFont divides by it when scaling text: size=0
        // with lineHeight=40 gives 40.
        int size = s.Size > 0 ? s.Size : s.LineHeight;
        return new BitmapFont(file, s.Face, size, s.LineHeight, s.Base, s.ScaleW, s.ScaleH, pages, s.Glyphs, s.Kernings);
    }

    private static void RequireCommon(Fields f, State s, string tag)
    {
        if (!s.HaveCommon)
        {
            throw f.Error($"a {tag} line comes before the common line");
        }
    }

    /// <summary>Page images sit beside the font: a relative path that stays in the font's folder tree.</summary>
    private static string CheckPageFile(string path, Fields f)
    {
        // The colon and slash tests look redundant, but IsPathRooted depends on the platform:
        // outside Windows it accepts "C:\a.png" and "\a.png" as relative. With them a font gets
        // the same answer everywhere.
        if (path.Length == 0 || Path.IsPathRooted(path) || path.Contains(':') || path.StartsWith('/') || path.StartsWith('\\'))
        {
            throw f.Error($"page file \"{path}\" must be a relative path beside the font");
        }
        // Whole segments are compared, split at both kinds of slash: "a..b.png" passes, while
        // "sub/../a.png" is refused even though it would end up inside the folder.
        foreach (var part in path.Split('/', '\\'))
        {
            if (part == "..")
            {
                throw f.Error($"page file \"{path}\" leaves the font's folder");
            }
        }
        return path;
    }

    /// <summary>Splits a line into its tag and key=value pairs; quotes keep spaces in a value.</summary>
    private static string Tokenize(string line, Dictionary<string, string> pairs, string file, string place)
    {
        // Without this, a key missing from this line would be answered with an earlier line's
        // value.
        pairs.Clear();
        int i = 0;
        SkipSpaces(line, ref i);
        int tagStart = i;
        while (i < line.Length && !char.IsWhiteSpace(line[i]))
        {
            i++;
        }
        string tag = line[tagStart..i];
        while (true)
        {
            SkipSpaces(line, ref i);
            if (i >= line.Length)
            {
                return tag;
            }
            int keyStart = i;
            while (i < line.Length && line[i] != '=' && !char.IsWhiteSpace(line[i]))
            {
                i++;
            }
            // No space may stand before the equals sign: "size =32" stops at the space and is
            // refused.
            if (i >= line.Length || line[i] != '=')
            {
                throw new ContentException(file, place, $"expected key=value but found \"{line[keyStart..i]}\"");
            }
            string key = line[keyStart..i];
            i++;
            string value;
            if (i < line.Length && line[i] == '"')
            {
                // There are no escapes, so the value ends at the very next quote. In face="My
                // Font" size=32 the value is My Font, and scanning resumes just after the quote.
                int close = line.IndexOf('"', i + 1);
                if (close < 0)
                {
                    throw new ContentException(file, place, $"the value of {key} has no closing quote");
                }
                value = line[(i + 1)..close];
                i = close + 1;
            }
            else
            {
                int valueStart = i;
                // May stop at once, leaving an empty value, as in "face= size=32"; a further
                // equals sign is taken as part of the value.
                while (i < line.Length && !char.IsWhiteSpace(line[i]))
                {
                    i++;
                }
                value = line[valueStart..i];
            }
            // A key repeated within a line keeps its last value.
            pairs[key] = value;
        }
    }

    private static void SkipSpaces(string line, ref int i)
    {
        while (i < line.Length && char.IsWhiteSpace(line[i]))
        {
            i++;
        }
    }

    private readonly struct Fields
    {
        private readonly Dictionary<string, string> _pairs;
        private readonly string _file;
        private readonly string _place;

        public Fields(Dictionary<string, string> pairs, string file, string place)
        {
            _pairs = pairs;
            _file = file;
            _place = place;
        }

        public int Int(string key)
        {
            if (!_pairs.TryGetValue(key, out var text))
            {
                throw Error($"{key} is missing");
            }
            return ParseInt(key, text);
        }

        /// <summary>
        /// The fallback covers only an absent key; a value that is present but malformed still
        /// throws.
        /// </summary>
        public int Int(string key, int fallback) => _pairs.TryGetValue(key, out var text) ? ParseInt(key, text) : fallback;

        public string Text(string key) => _pairs.TryGetValue(key, out var text) ? text : throw Error($"{key} is missing");

        public string Text(string key, string fallback) => _pairs.TryGetValue(key, out var text) ? text : fallback;

        /// <summary>
        /// Builds the exception without throwing it, so callers write the throw themselves and the
        /// compiler sees that the path ends.
        /// </summary>
        public ContentException Error(string problem) => new(_file, _place, problem);

        /// <summary>
        /// Accepts digits with an optional leading sign, whatever the machine's culture: "-3"
        /// passes, while "1.5", "1,000", an empty value and anything beyond the int range are
        /// refused.
        /// </summary>
        private int ParseInt(string key, string text) =>
            int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
                ? value
                : throw Error($"{key}={text} is not a whole number");
    }
}
