using Ludo.Data;

namespace Ludo;

/// <summary>The token characters the table can show: per character, per colour, per state the frames to play.</summary>
public sealed class LudoCharacterData
{
    public List<LudoCharacter> characters = [];

    /// <summary>The frames of one state, or null when the character, its colour or the state is not in the data.</summary>
    public AnimationState? Find(string? characterName, Color color, TokenState state) =>
        characters.FirstOrDefault(c => c.characterName == characterName)?
            .tokens.FirstOrDefault(t => t.color == color)?
            .animationStates.FirstOrDefault(a => a.tokenState == state);
}
