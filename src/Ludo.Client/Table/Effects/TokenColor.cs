using Ludo.Data;

namespace Ludo;

/// <summary>A character in one colour: its animation per token state.</summary>
public sealed class TokenColor
{
    public Color color;

    public List<AnimationState> animationStates = [];
}
