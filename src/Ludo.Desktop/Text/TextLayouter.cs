/*
 * Turns a string into positioned glyph runs, sprites and caret offsets, all in scaled pixels.
 * Layout parses the text into styled elements, groups them into atoms (words, spaces, sprites,
 * breaks) whose pieces are already shaped, then either breaks the atoms into wrapped lines or cuts
 * them to one line, and Place gives every piece its coordinates. Widths come from shaping, so
 * breaking and cutting measure exactly what is later drawn. Calls must not overlap, because they
 * share the run list and the shaper cache.
 */
using System.Globalization;
using System.Text;
using Platform.Rendering;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Ludo.Desktop.Text;

/// <summary>
/// Shapes rich text with HarfBuzz, choosing the face per script run, and breaks it into lines at spaces.
/// The renderer draws these layouts and the client's measurer reads their sizes, so both always agree. A line
/// cut to a width keeps as many whole characters as fit beside the ellipsis, measured with this same shaping.
/// </summary>
internal sealed class TextLayouter : IDisposable
{
    /// <summary>
    /// In ems: a sprite is 1.15 high and rises 0.92 above the baseline, which leaves 0.23 below it.
    /// Its height feeds the line's height, so larger values push lines apart.
    /// </summary>
    private const float SpriteHeightEm = 1.15f;
    private const float SpriteRiseEm = 0.92f;

    private readonly FontLibrary _fonts;
    /// <summary>
    /// One shaper per typeface, created by Shape on first use and kept until Dispose.
    /// </summary>
    private readonly Dictionary<SKTypeface, SKShaper> _shapers = [];
    private readonly RichTextParser _parser = new();
    /// <summary>
    /// Scratch list, cleared and refilled by each Layout call; nothing in it may be relied on after
    /// the next call.
    /// </summary>
    private readonly List<RichTextRun> _runs = [];

    public TextLayouter(FontLibrary fonts)
    {
        _fonts = fonts;
    }

    /// <summary>
    /// A positive CutWidth takes precedence: the result is then a single line and WrapWidth is
    /// ignored.
    /// </summary>
    public TextLayout Layout(string text, TextRequest request)
    {
        var baseStyle = new RichStyle(request.Size, FontByName(request.FontName), request.Colour, Bold: false);
        _runs.Clear();
        _parser.Parse(text, request.Size, request.FontName, RichElements.ToRgba(request.Colour), _runs, request.RichText);
        var elements = RichElements.FromRuns(text, _runs, FontByName);
        if (request.CutWidth > 0)
        {
            return Place([CutToWidth(elements, baseStyle, request)], baseStyle, request, text.Length);
        }

        // Source offsets are tracked for plain text only, since tags take up source characters
        // that never reach a run and would shift every later offset.
        var atoms = BuildAtoms(elements, request.Scale, trackSource: !request.RichText);
        var lines = BreakLines(atoms, request.WrapWidth * request.Scale);
        return Place(lines, baseStyle, request, text.Length);
    }

    /// <summary>
    /// Releases the shapers only; the font library was passed in and stays with its owner. Clearing
    /// the dictionary keeps a second call from disposing the same shapers again.
    /// </summary>
    public void Dispose()
    {
        foreach (var shaper in _shapers.Values)
        {
            shaper.Dispose();
        }

        _shapers.Clear();
    }

    private FontChoice FontByName(string name)
    {
        if (FontLibrary.ChoiceOfFontName(name) is { } choice)
        {
            return choice;
        }

        _fonts.WarnOnce($"fontname:{name}", "Unknown font name {Name}; using the default font", name);
        return FontChoice.Default;
    }

    /// <summary>
    /// Shapes every element once, before any line is chosen. A word stays open across runs, so "ab"
    /// followed by a bold "cd" becomes one atom with two pieces and cannot be broken where the
    /// style changes; a space, sprite or break closes it.
    /// </summary>
    private List<Atom> BuildAtoms(List<RichElement> elements, float scale, bool trackSource)
    {
        var atoms = new List<Atom>();
        Atom? word = null;
        var source = 0;
        TextScript? carried = null;
        foreach (var element in elements)
        {
            switch (element)
            {
                case RichBreak:
                    word = null;
                    atoms.Add(new Atom(AtomKind.Break));
                    // A break takes one source character, so the offsets of the text after it stay
                    // aligned.
                    source++;
                    break;
                case RichSprite sprite:
                    word = null;
                    atoms.Add(new Atom(AtomKind.Sprite) { Pieces = { SpritePiece(sprite, scale) } });
                    break;
                case RichRun run:
                    // Scripts are resolved for the whole run before it is split, so that a space
                    // or a digit can follow a letter outside its own segment.
                    var scripts = ResolveScripts(run.Text, carried, run.Style.Font.Script ?? TextScript.Latin);
                    foreach (var (segment, isSpace, offset) in SplitSpaces(run.Text))
                    {
                        var pieces = ShapeByFace(segment, scripts.AsSpan(offset, segment.Length), run.Style, scale, trackSource ? source + offset : 0);
                        if (isSpace)
                        {
                            word = null;
                            var space = new Atom(AtomKind.Space);
                            space.Pieces.AddRange(pieces);
                            atoms.Add(space);
                            continue;
                        }

                        if (word is null)
                        {
                            word = new Atom(AtomKind.Word);
                            atoms.Add(word);
                        }

                        word.Pieces.AddRange(pieces);
                    }

                    // The last script is handed to the next run, so digits opening it keep the
                    // face of the text before them. An empty run leaves it as it was.
                    carried = scripts.Length > 0 ? scripts[^1] : carried;
                    source += run.Text.Length;
                    break;
            }
        }

        return atoms;
    }

    /// <summary>
    /// Puts everything on one line, turning breaks into spaces. If that is too wide, a binary
    /// search over the number of characters kept finds the longest prefix that fits, shaping each
    /// candidate anew because an advance can depend on neighbouring glyphs.
    /// </summary>
    private List<Atom> CutToWidth(List<RichElement> elements, RichStyle baseStyle, TextRequest request)
    {
        var line = elements.ConvertAll(e => e is RichBreak ? new RichRun(" ", e.Style) : e);
        // Half a pixel of tolerance, as in BreakLines, so that rounding does not cut a text given
        // exactly its own measured width.
        var limit = request.CutWidth * request.Scale + 0.5f;
        var whole = BuildAtoms(line, request.Scale, trackSource: false);
        if (LineWidth(whole) <= limit)
        {
            return whole;
        }

        // The widest prefix that fits with its ellipsis; a longer prefix is never narrower.
        var best = BuildAtoms(Truncate(line, 0, baseStyle), request.Scale, trackSource: false);
        var low = 1;
        // Keeping everything is already ruled out, hence the minus one. With 10 characters the
        // search covers 1 to 9: if 5 fits, 7 does not and 6 does, the result is 6. If none fits,
        // the lone ellipsis is returned, even when it is wider than the limit.
        var high = line.Sum(CharacterCount) - 1;
        while (low <= high)
        {
            var middle = low + ((high - low) / 2);
            var atoms = BuildAtoms(Truncate(line, middle, baseStyle), request.Scale, trackSource: false);
            if (LineWidth(atoms) <= limit)
            {
                best = atoms;
                low = middle + 1;
            }
            else
            {
                high = middle - 1;
            }
        }

        return best;
    }

    /// <summary>
    /// Must count as Truncate does, or the search would run over the wrong range. Text elements are
    /// counted rather than chars, so a letter and its combining marks are never separated.
    /// </summary>
    private static int CharacterCount(RichElement element) => element switch
    {
        RichRun run => new StringInfo(run.Text).LengthInTextElements,
        RichSprite => 1,
        _ => 0,
    };

    /// <summary>The first <paramref name="keep"/> user-perceived characters (an inline sprite counts as one), without
    /// trailing spaces, followed by an ellipsis in the style of the last one kept.</summary>
    private static List<RichElement> Truncate(List<RichElement> line, int keep, RichStyle baseStyle)
    {
        var kept = new List<RichElement>();
        var style = baseStyle;
        foreach (var element in line)
        {
            if (keep == 0)
            {
                break;
            }

            style = element.Style;
            if (element is RichRun run)
            {
                var info = new StringInfo(run.Text);
                var count = Math.Min(keep, info.LengthInTextElements);
                kept.Add(run with { Text = info.SubstringByTextElements(0, count) });
                keep -= count;
            }
            else if (element is RichSprite)
            {
                kept.Add(element);
                keep--;
            }
        }

        // Keeping 6 characters of "Hello world" gives "Hello " and, once trimmed, "Hello…". The
        // run may become empty, which yields no pieces later.
        if (kept.Count > 0 && kept[^1] is RichRun last)
        {
            var trimmed = last.Text.TrimEnd();
            kept[^1] = last with { Text = trimmed };
        }

        kept.Add(new RichRun("\u2026", style));
        return kept;
    }

    /// <summary>
    /// Yields alternating stretches of whitespace and other text with their UTF-16 offsets: "ab  c"
    /// gives "ab" at 0, two spaces at 2 and "c" at 4. The loop runs to the length itself to close
    /// the last stretch; an empty string yields nothing.
    /// </summary>
    private static IEnumerable<(string Text, bool IsSpace, int Offset)> SplitSpaces(string text)
    {
        var start = 0;
        for (var i = 1; i <= text.Length; i++)
        {
            if (i == text.Length || char.IsWhiteSpace(text[i]) != char.IsWhiteSpace(text[start]))
            {
                yield return (text[start..i], char.IsWhiteSpace(text[start]), start);
                start = i;
            }
        }
    }

    /// <summary>
    /// At size 20 and scale 2 the em is 40 pixels: height 46, ascent 36.8, descent 9.2, and width
    /// 49.2 including a small gap on the right. Source length stays 0, so a sprite sets no carets.
    /// </summary>
    private Piece SpritePiece(RichSprite sprite, float scale)
    {
        var size = sprite.Style.Size * scale;
        var height = size * SpriteHeightEm;
        return new Piece
        {
            Sprite = sprite.Index,
            SpriteAlpha = sprite.Style.Colour.Alpha,
            SpriteHeight = height,
            Width = height + size * 0.08f,
            Ascent = size * SpriteRiseEm,
            Descent = height - size * SpriteRiseEm,
            LineGap = 0,
        };
    }

    /// <summary>Splits a stretch of one style into runs of one face each and shapes every run.</summary>
    private List<Piece> ShapeByFace(string text, ReadOnlySpan<TextScript> scripts, RichStyle style, float scale, int sourceStart)
    {
        // Neighbouring characters with the same face are merged, because HarfBuzz can only join,
        // reorder or kern glyphs within one shaped run. Starts and lengths are in UTF-16 units,
        // matching the scripts span.
        var faces = new List<(int Start, int Length, SKTypeface Face, TextScript Script)>();
        var index = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var face = FaceFor(rune.Value, scripts[index], style.Bold);
            var length = rune.Utf16SequenceLength;
            if (faces.Count > 0 && faces[^1].Face == face)
            {
                faces[^1] = faces[^1] with { Length = faces[^1].Length + length };
            }
            else
            {
                faces.Add((index, length, face, scripts[index]));
            }

            index += length;
        }

        // The language's letter forms apply to runs in the script the font name chose.
        return faces.ConvertAll(f =>
        {
            var language = f.Script == style.Font.Script ? style.Font.Language : null;
            return Shape(text.Substring(f.Start, f.Length), f.Face, style, language, scale, sourceStart + f.Start);
        });
    }

    /// <summary>
    /// The script of each UTF-16 position: letters carry their own; shared characters (digits, spaces, marks,
    /// joiners) follow the letter before them (also from an earlier run), or the letter after them, or the
    /// preferred face.
    /// </summary>
    private static TextScript[] ResolveScripts(string text, TextScript? carried, TextScript preferred)
    {
        var scripts = new TextScript?[text.Length];
        var index = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var script = TextScripts.Of(rune.Value);
            for (var k = 0; k < rune.Utf16SequenceLength; k++)
            {
                scripts[index + k] = script;
            }

            index += rune.Utf16SequenceLength;
        }

        var resolved = new TextScript[text.Length];
        var previous = carried;
        for (var i = 0; i < text.Length; i++)
        {
            // The order of the fallbacks is the rule. In "12 ab" with nothing carried, "1" looks
            // ahead and finds Latin, and the rest follows it; in a lone "12" the preferred script
            // is used. Once the first position is resolved, no further look ahead happens.
            previous = scripts[i] ?? previous ?? NextScript(scripts, i) ?? preferred;
            resolved[i] = previous.Value;
        }

        return resolved;
    }

    private static TextScript? NextScript(TextScript?[] scripts, int from)
    {
        for (var i = from; i < scripts.Length; i++)
        {
            if (scripts[i] is { } script)
            {
                return script;
            }
        }

        return null;
    }

    /// <summary>
    /// Tries the script's own face, then the Latin face for shared characters only, then the
    /// library's fallback. If all fail, the script's face is kept and shows its missing-glyph
    /// shape.
    /// </summary>
    private SKTypeface FaceFor(int codePoint, TextScript script, bool bold)
    {
        var face = _fonts.Face(script, bold);
        // The zero-width non-joiner and joiner stay in the script's face even without a glyph
        // there; moving them elsewhere would split the run and lose their effect on the letters
        // around them.
        if (face.ContainsGlyph(codePoint) || codePoint is 0x200C or 0x200D)
        {
            return face;
        }

        var latin = _fonts.Face(TextScript.Latin, bold);
        if (TextScripts.Of(codePoint) is null && latin.ContainsGlyph(codePoint))
        {
            return latin;
        }

        return _fonts.FallbackFor(codePoint, face) ?? face;
    }

    /// <summary>
    /// Shapes one run of a single face at the origin, so the points are relative to the piece and
    /// Place can move them. Clusters are UTF-16 offsets into this text, which SetCarets relies on.
    /// </summary>
    private Piece Shape(string text, SKTypeface face, RichStyle style, string? language, float scale, int sourceStart)
    {
        if (!_shapers.TryGetValue(face, out var shaper))
        {
            shaper = new SKShaper(face);
            _shapers[face] = shaper;
        }

        // Bold is synthesised only when the chosen face is lighter than semi-bold; a face that is
        // already heavy would otherwise be thickened twice.
        var embolden = style.Bold && face.FontStyle.Weight < (int)SKFontStyleWeight.SemiBold;
        using var font = new SKFont(face, style.Size * scale) { Embolden = embolden, Subpixel = true, Edging = SKFontEdging.Antialias };
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(text);
        if (language is not null)
        {
            buffer.Language = new HarfBuzzSharp.Language(language);
        }

        // Fills in direction and script from the content, so it must follow AddUtf16; a language
        // set beforehand is kept.
        buffer.GuessSegmentProperties();
        var result = shaper.Shape(buffer, 0, 0, font);
        var metrics = font.Metrics;
        return new Piece
        {
            Face = face,
            Size = style.Size * scale,
            Embolden = embolden,
            Colour = style.Colour,
            Glyphs = result.Codepoints.Select(g => (ushort)g).ToArray(),
            Points = result.Points,
            Clusters = result.Clusters,
            Width = result.Width,
            Ascent = -metrics.Ascent,
            Descent = metrics.Descent,
            LineGap = metrics.Leading,
            SourceStart = sourceStart,
            SourceLength = text.Length,
        };
    }

    /// <summary>
    /// Greedy breaking: each atom goes on the current line while it fits, and a wrap width of zero
    /// or less disables wrapping. A break is stored at the end of the line it closes, so a trailing
    /// break leaves an empty last line.
    /// </summary>
    private static List<List<Atom>> BreakLines(List<Atom> atoms, float wrapWidth)
    {
        var lines = new List<List<Atom>> { new() };
        var x = 0f;
        foreach (var atom in atoms)
        {
            var line = lines[^1];
            if (atom.Kind == AtomKind.Break)
            {
                line.Add(atom);
                lines.Add([]);
                x = 0;
                continue;
            }

            var fits = wrapWidth <= 0 || x + atom.Width <= wrapWidth + 0.5f;
            // At width 100, a word of 60, a space of 5 and a word of 50 reach 115, so the second
            // word moves down. Spaces never cause a wrap and may hang past the edge; a word too
            // wide for any line stays on a line holding no other word and overflows.
            if (!fits && atom.Kind != AtomKind.Space && line.Any(a => a.Kind != AtomKind.Space))
            {
                lines.Add([]);
                line = lines[^1];
                x = 0;
            }

            if (atom.Kind == AtomKind.Space && x == 0 && lines.Count > 1 && lines[^2].LastOrDefault()?.Kind != AtomKind.Break)
            {
                // A space that wrapped onto a new line is not drawn at its start.
                continue;
            }

            line.Add(atom);
            x += atom.Width;
        }

        return lines;
    }

    /// <summary>
    /// Stacks the lines from the top, each as tall as its largest ascent, descent and gap, so mixed
    /// faces share one baseline. Alignment is within the widest line, not the wrap width: a line of
    /// 60 in a block of 100 starts at 20 when centred and at 40 when right-aligned.
    /// </summary>
    private TextLayout Place(List<List<Atom>> lines, RichStyle baseStyle, TextRequest request, int sourceLength)
    {
        // A shaped space supplies the metrics for lines without pieces, so blank lines and empty
        // text still have height.
        var empty = Shape(" ", _fonts.Face(baseStyle.Font.Script ?? TextScript.Latin, bold: false), baseStyle, null, request.Scale, 0);
        var widths = lines.Select(LineWidth).ToList();
        var blockWidth = widths.Count == 0 ? 0 : widths.Max();
        var runs = new List<GlyphRun>();
        var sprites = new List<PlacedSprite>();
        // One caret before each UTF-16 unit of the source and one after the last.
        var carets = new float[sourceLength + 1];
        var caretsSet = new bool[sourceLength + 1];
        var top = 0f;
        for (var l = 0; l < lines.Count; l++)
        {
            var pieces = lines[l].SelectMany(a => a.Pieces).ToList();
            var ascent = pieces.Count == 0 ? empty.Ascent : pieces.Max(p => p.Ascent);
            var descent = pieces.Count == 0 ? empty.Descent : pieces.Max(p => p.Descent);
            var gap = pieces.Count == 0 ? empty.LineGap : pieces.Max(p => p.LineGap);
            var baseline = top + ascent;
            var x = request.Alignment switch
            {
                TextAlignment.Center => (blockWidth - widths[l]) / 2,
                TextAlignment.Right => blockWidth - widths[l],
                _ => 0,
            };
            foreach (var piece in pieces)
            {
                if (piece.Sprite is { } index)
                {
                    var rect = SKRect.Create(x, baseline - piece.Ascent, piece.SpriteHeight, piece.SpriteHeight);
                    sprites.Add(new PlacedSprite(index, rect, piece.SpriteAlpha));
                }
                else if (piece.Glyphs.Length > 0)
                {
                    var origin = x;
                    var points = piece.Points.Select(p => new SKPoint(p.X + origin, p.Y + baseline)).ToArray();
                    runs.Add(new GlyphRun(piece.Face!, piece.Size, piece.Embolden, piece.Colour, piece.Glyphs, points));
                    SetCarets(piece, x, carets, caretsSet);
                }

                x += piece.Width;
            }

            top = baseline + descent + gap;
        }

        FillCarets(carets, caretsSet);
        return new TextLayout { Width = blockWidth, Height = top, Runs = runs, Sprites = sprites, Carets = carets };
    }

    /// <summary>
    /// Trailing spaces and breaks are left out, so a space hanging at a wrap affects neither
    /// alignment nor the cut; leading spaces count.
    /// </summary>
    private static float LineWidth(List<Atom> line)
    {
        var end = line.Count;
        while (end > 0 && line[end - 1].Kind is AtomKind.Space or AtomKind.Break)
        {
            end--;
        }

        return line.Take(end).Sum(a => a.Width);
    }

    private static void SetCarets(Piece piece, float x, float[] carets, bool[] set)
    {
        for (var k = 0; k < piece.SourceLength && piece.SourceStart + k < carets.Length; k++)
        {
            // The caret before a character sits at the first glyph of the cluster that starts at or after it.
            var caret = piece.Width;
            // For an "fi" ligature, one glyph with cluster 0, the caret before "f" is at the
            // glyph's start, and the one before "i" finds no later cluster and falls to the
            // piece's right edge.
            for (var g = 0; g < piece.Clusters.Length; g++)
            {
                if (piece.Clusters[g] >= k)
                {
                    caret = Math.Min(caret, piece.Points[g].X);
                }
            }

            carets[piece.SourceStart + k] = x + caret;
            set[piece.SourceStart + k] = true;
        }

        // The next piece starts at this same index and overwrites it, so after a wrap the caret
        // moves to the start of the new line.
        var end = piece.SourceStart + piece.SourceLength;
        if (end < carets.Length)
        {
            carets[end] = x + piece.Width;
            set[end] = true;
        }
    }

    /// <summary>
    /// Positions no piece covered, such as the second break in "a\n\nb", take the caret before
    /// them. Index 0 keeps its initial 0 if unset.
    /// </summary>
    private static void FillCarets(float[] carets, bool[] set)
    {
        for (var i = 1; i < carets.Length; i++)
        {
            if (!set[i])
            {
                carets[i] = carets[i - 1];
            }
        }
    }

    private enum AtomKind
    {
        Word,
        Space,
        Sprite,
        Break,
    }

    private sealed class Atom(AtomKind kind)
    {
        public AtomKind Kind { get; } = kind;

        public List<Piece> Pieces { get; } = [];

        public float Width => Pieces.Sum(p => p.Width);
    }

    /// <summary>
    /// Either a shaped run of one face or, when Sprite has a value, an inline sprite without face
    /// or glyphs. Glyphs, Points and Clusters are parallel arrays, one entry per glyph.
    /// </summary>
    private sealed class Piece
    {
        public SKTypeface? Face { get; init; }
        public float Size { get; init; }
        public bool Embolden { get; init; }
        public SKColor Colour { get; init; }
        public ushort[] Glyphs { get; init; } = [];
        public SKPoint[] Points { get; init; } = [];
        public uint[] Clusters { get; init; } = [];
        public float Width { get; init; }
        public float Ascent { get; init; }
        public float Descent { get; init; }
        public float LineGap { get; init; }
        public int SourceStart { get; init; }
        public int SourceLength { get; init; }
        public int? Sprite { get; init; }
        public byte SpriteAlpha { get; init; }
        public float SpriteHeight { get; init; }
    }
}
