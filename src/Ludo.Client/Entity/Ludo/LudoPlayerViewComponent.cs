/*
 * Links an entity to its view holder; assign value before reading, since it starts null.
 */
using Ludo;
using Platform.Entities;

[Ludo(25)]
public sealed class LudoPlayerViewComponent : IComponent
{
    public LudoPlayerViewHolder value = null!;
}
