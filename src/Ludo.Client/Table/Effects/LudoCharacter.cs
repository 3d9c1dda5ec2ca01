namespace Ludo;

/// <summary>One selectable character and its looks in each of the four colours.</summary>
public sealed class LudoCharacter
{
    public string characterName = string.Empty;

    public List<TokenColor> tokens = [];
}
