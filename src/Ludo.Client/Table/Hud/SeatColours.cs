using Ludo.Data;
using Platform.Rendering;

namespace Ludo;

/// <summary>The seat colours as the token art paints them, for the parts of the HUD that name a seat by colour.</summary>
internal static class SeatColours
{
    public static ColorRgba Of(Color colour) => colour switch
    {
        Color.Green => new ColorRgba(0x2E, 0xA8, 0x4F, 255),
        Color.Yellow => new ColorRgba(0xF7, 0xC2, 0x1B, 255),
        Color.Blue => new ColorRgba(0x2B, 0x7C, 0xD8, 255),
        _ => new ColorRgba(0xE2, 0x3D, 0x37, 255),
    };
}
