/*
 * Holds a list of tokens; Value starts null, so assign it before reading.
 */
using Ludo;
using Platform.Entities;

[Ludo(24)]
public sealed class LudoTokensComponent : IComponent
{
    public List<Token> Value = null!;
}
