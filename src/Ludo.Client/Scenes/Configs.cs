using Platform.Rendering;

namespace Ludo;

/// <summary>The table's settings asset, held by the unique <c>Configs</c> component.</summary>
public sealed class Configs
{
    /// <summary>Colour of a time-out mark not yet used.</summary>
    public ColorRgba timeoutIndicatorNormal = ColorRgba.White;

    /// <summary>Colour of a used time-out mark.</summary>
    public ColorRgba timeoutIndicatorHighlight = ColorRgba.White;
}
