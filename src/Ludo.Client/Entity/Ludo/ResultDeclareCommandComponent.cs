/*
 * Carries a command whose single flag tells whether the game is over.
 */
using Platform.Entities;

[Ludo(47)]
public sealed class ResultDeclareCommandComponent : IComponent
{
    public bool isGameOver;
}
