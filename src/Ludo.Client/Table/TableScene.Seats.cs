namespace Ludo;

public sealed partial class TableScene
{
    /// <summary>The four seat panels in panel order: panel 0 is the local player's, then clockwise.</summary>
    public List<LudoPlayerViewHolder> Seats { get; } = [];

    public ColorSelector? ColorSelector { get; set; }
}
