namespace Common.Language;

/// <summary>The languages the game is written in; the stored value is the number.</summary>
public enum Language
{
    English = 0,
    Gujarati = 1,
    Hindi = 2,
    Marathi = 3,
}
