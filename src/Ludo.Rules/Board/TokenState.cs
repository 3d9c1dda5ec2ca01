namespace Ludo.Data;

/// <summary>The animation states of a token's character.</summary>
public enum TokenState
{
    Idle = 0,
    Hint = 1,
    Move = 2,
    Cut = 3,
    Win = 4,
}
