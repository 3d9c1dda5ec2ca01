/*
 * Marked Unique, it shares one list of view holders, null until assigned.
 */
using Ludo;
using Platform.Entities;

[Ludo(26), Unique]
public sealed class LudoSlotsComponent : IComponent
{
    public List<LudoPlayerViewHolder> value = null!;
}
