namespace Ludo.Desktop.Art;

/// <summary>The character states a token shows, named as the sprite path segment.</summary>
internal enum TokenAnimation
{
    Idle,
    Hint,
    Move,
    Cut,
    Win,
}
