namespace Ludo.Data;

/// <summary>The colour a seat shows; the rules work with slots only.</summary>
public enum Color
{
    Green = 0,
    Yellow = 1,
    Blue = 2,
    Red = 3,
}
