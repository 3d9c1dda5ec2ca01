using Platform.Scenes;

namespace Ludo;

/// <summary>A seat panel of the table, held by a player's <c>LudoPlayerView</c> and the unique <c>LudoSlots</c>.</summary>
public partial class LudoPlayerViewHolder : Behaviour
{
}
