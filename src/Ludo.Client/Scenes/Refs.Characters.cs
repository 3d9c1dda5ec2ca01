namespace Ludo;

public sealed partial class Refs
{
    /// <summary>The token characters' frames, given to every token animator when its seat is filled.</summary>
    public LudoCharacterData ludoCharacterData = new();
}
