using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>The four token colours with the shades the art uses for each.</summary>
internal sealed record SeatColour(string Name, SKColor Main, SKColor Light, SKColor Dark)
{
    public static readonly SeatColour Green = new("green", new SKColor(0x2E, 0xA8, 0x4F), new SKColor(0x7F, 0xD9, 0x8F), new SKColor(0x1B, 0x6B, 0x31));
    public static readonly SeatColour Yellow = new("yellow", new SKColor(0xF7, 0xC2, 0x1B), new SKColor(0xFF, 0xE6, 0x7A), new SKColor(0xB0, 0x85, 0x05));
    public static readonly SeatColour Blue = new("blue", new SKColor(0x2B, 0x7C, 0xD8), new SKColor(0x82, 0xBA, 0xF5), new SKColor(0x17, 0x4C, 0x8C));
    public static readonly SeatColour Red = new("red", new SKColor(0xE2, 0x3D, 0x37), new SKColor(0xF5, 0x8E, 0x88), new SKColor(0x95, 0x1F, 0x1B));

    /// <summary>In the order of the game's colour values: green, yellow, blue, red.</summary>
    public static readonly IReadOnlyList<SeatColour> All = [Green, Yellow, Blue, Red];

    public static SeatColour? Find(string name) => All.FirstOrDefault(c => c.Name == name);
}
