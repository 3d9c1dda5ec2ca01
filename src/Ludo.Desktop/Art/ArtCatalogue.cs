/*
 * Maps sprite names to painter delegates, so building the catalogue paints nothing. The
 * constructor registers each name through Add for plain art or AddFrame for 9-slice art, and Paint
 * looks the name up and runs its delegate. Results are not kept here: a second request for the
 * same name paints again. Names are built from slash-separated parts, and registering one twice
 * throws from the dictionary while the constructor runs.
 */
using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>
/// Every sprite the client can name, painted in code on first use. Sizes are chosen so that the art stays
/// sharp up to a 1920 x 1080 window; 9-slice frames say which borders must not stretch.
/// </summary>
internal sealed class ArtCatalogue
{
    private const int BoardPixels = 1024;
    private const int TokenPixels = 160;
    private const int DicePixels = 128;
    private const int IconPixels = 96;
    /// <summary>
    /// Frame art holds two pixels per canvas unit, so BorderUnits halves the pixel border to get
    /// canvas units.
    /// </summary>
    private const int FramePixelsPerUnit = 2;

    /// <summary>
    /// Ordinal comparison makes names case-sensitive, which is why TokenFrameName lower-cases the
    /// animation part.
    /// </summary>
    private readonly Dictionary<string, Func<SpriteArt>> _painters = new(StringComparer.Ordinal);

    public ArtCatalogue()
    {
        Add("board", () => BoardPainter.Paint(BoardPixels));
        Add("white", () => ShapePainter.White(8));
        Add("circle", () => ShapePainter.Circle(128));
        Add("ring", () => ShapePainter.Ring(128));
        Add("star", () => ShapePainter.Star(128));
        Add("arrow", () => ShapePainter.Arrow(128));
        Add("hint/arrow", () => HintMarkPainter.Arrow(128));
        Add("hint/ring", () => HintMarkPainter.Ring(128));

        foreach (var colour in SeatColour.All)
        {
            Add($"token/{colour.Name}", () => TokenPainter.Paint(colour, TokenPose.Rest, TokenPixels));
            foreach (var (animation, count) in TokenPoses.FrameCounts)
            {
                for (var frame = 0; frame < count; frame++)
                {
                    // The pose is worked out now, into a local of this pass. A lambda that read
                    // the loop variable would run after the loop had ended and see the frame equal
                    // to count.
                    var pose = TokenPoses.For(animation, frame);
                    Add(TokenFrameName(colour.Name, animation, frame), () => TokenPainter.Paint(colour, pose, TokenPixels));
                }
            }
        }

        foreach (var character in TokenHeadwear.Characters)
        {
            foreach (var colour in SeatColour.All)
            {
                foreach (var (animation, count) in TokenPoses.FrameCounts)
                {
                    for (var frame = 0; frame < count; frame++)
                    {
                        var pose = TokenPoses.For(animation, frame);
                        // The character and colour together fill the colour part of the name, so
                        // these frames have one more segment than the bare tokens above and cannot
                        // collide with them.
                        Add(TokenFrameName($"{character}/{colour.Name}", animation, frame), () => TokenPainter.Paint(colour, pose, TokenPixels, character));
                    }
                }
            }
        }

        Add("wheel", () => WheelPainter.Paint(512));

        for (var value = 1; value <= 6; value++)
        {
            // A for variable is shared by the lambdas that capture it. Without this copy all six
            // painters would run with value 7, the number that ended the loop.
            var face = value;
            Add($"dice/{face}", () => DicePainter.PaintFace(face, DicePixels));
        }

        for (var frame = 0; frame < DicePainter.RollFrames; frame++)
        {
            var roll = frame;
            Add($"dice/roll/{roll}", () => DicePainter.PaintRoll(roll, DicePixels));
        }

        Add("coin", () => CoinPainter.PaintCoin(96));
        // The coin as the one frame of an atlas "coin", for amounts written "<sprite=0> 1,000".
        Add("coin/0", () => CoinPainter.PaintCoin(96));
        Add("coins", () => CoinPainter.PaintStack(128));
        Add("chip", () => CoinPainter.PaintChip(96));

        for (var i = 0; i < EmojiPainter.Count; i++)
        {
            var index = i;
            Add($"emoji/{index}", () => EmojiPainter.Paint(index, 128));
        }

        // Names given to AddFrame must also be recognised by IsFrame, or BorderUnits returns null
        // for art that was painted with borders.
        AddFrame("panel", () => WidgetPainter.Panel(dark: false));
        AddFrame("panel/dark", () => WidgetPainter.Panel(dark: true));
        AddFrame("dialog", WidgetPainter.Dialog);
        AddFrame("input", WidgetPainter.Input);
        // Unlike a for variable, a foreach variable is new on each pass, so the lambda can capture
        // the colour directly.
        foreach (var (name, colour) in ButtonColours)
        {
            AddFrame($"button/{name}", () => WidgetPainter.Button(colour));
        }

        Add("toggle/on", () => WidgetPainter.Toggle(on: true, 128));
        Add("toggle/off", () => WidgetPainter.Toggle(on: false, 128));

        for (var i = 0; i < AvatarPainter.Count; i++)
        {
            var index = i;
            Add($"avatar/{index}", () => AvatarPainter.Paint(index, 128));
        }

        foreach (var icon in IconPainter.Names)
        {
            Add($"icon/{icon}", () => IconPainter.Paint(icon, IconPixels));
        }
    }

    /// <summary>Frames per token state, the same for every colour.</summary>
    public static IReadOnlyDictionary<TokenAnimation, int> TokenFrameCounts => TokenPoses.FrameCounts;

    public static int EmojiCount => EmojiPainter.Count;

    public IEnumerable<string> Names => _painters.Keys;

    private static IEnumerable<(string Name, SKColor Colour)> ButtonColours =>
    [
        ("green", new SKColor(0x34, 0xB0, 0x4E)),
        ("blue", new SKColor(0x2F, 0x80, 0xE0)),
        ("red", new SKColor(0xE0, 0x3E, 0x3A)),
        ("yellow", new SKColor(0xF5, 0xB8, 0x1C)),
        ("grey", new SKColor(0x9A, 0xA0, 0xAC)),
    ];

    /// <summary>
    /// The format has to match what the constructor registers, which it does by calling this same
    /// method. Invariant lower-casing keeps the names equal under each system culture, such as
    /// Turkish with its dotless i.
    /// </summary>
    public static string TokenFrameName(string colour, TokenAnimation animation, int frame) =>
        $"token/{colour}/{animation.ToString().ToLowerInvariant()}/{frame}";

    public bool Contains(string name) => _painters.ContainsKey(name);

    /// <summary>Paints a sprite; null for a name the catalogue does not know.</summary>
    public SpriteArt? Paint(string name) => _painters.TryGetValue(name, out var painter) ? painter() : null;

    /// <summary>The 9-slice borders of a sprite in canvas units, or null when it stretches whole.</summary>
    public static float? BorderUnits(string name) =>
        IsFrame(name) ? WidgetPainter.FrameBorder / (float)FramePixelsPerUnit : null;

    /// <summary>
    /// The button prefix covers the whole ButtonColours list, so a new colour there needs no change
    /// here, while a new frame outside it does.
    /// </summary>
    private static bool IsFrame(string name) =>
        name is "panel" or "panel/dark" or "dialog" or "input" || name.StartsWith("button/", StringComparison.Ordinal);

    /// <summary>
    /// Plain art counts one pixel per unit and has no slice, so it stretches whole.
    /// </summary>
    private void Add(string name, Func<SKBitmap> paint) => _painters.Add(name, () => new SpriteArt(paint(), 1, null));

    private void AddFrame(string name, Func<SKBitmap> paint) =>
        _painters.Add(name, () => new SpriteArt(paint(), FramePixelsPerUnit, NineSlice.Uniform(WidgetPainter.FrameBorder)));
}
