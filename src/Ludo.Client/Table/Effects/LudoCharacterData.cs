using Common;
using Ludo.Data;
using Ludo.Protocol;

namespace Ludo;

/// <summary>The token characters the table can show: per character, per colour, per state the frames to play.</summary>
public sealed class LudoCharacterData : ISettingsAsset
{
    public List<LudoCharacter> characters = [];

    /// <summary>Makes every state's atlas now, as a table is built, so that no animation makes one while a game is played.</summary>
    public void PrepareAtlases()
    {
        foreach (var character in characters)
        {
            foreach (var token in character.tokens)
            {
                foreach (var animation in token.animationStates)
                {
                    _ = animation.spriteAtlas;
                }
            }
        }
    }

    /// <summary>The frames of one state, or null when the character, its colour or the state is not in the data.</summary>
    /// <remarks>Asked on every change of a token's animation, so it walks the lists without making closures.</remarks>
    public AnimationState? Find(string? characterName, Color color, TokenState state)
    {
        foreach (var character in characters)
        {
            if (character.characterName != characterName)
            {
                continue;
            }
            foreach (var token in character.tokens)
            {
                if (token.color != color)
                {
                    continue;
                }
                foreach (var animation in token.animationStates)
                {
                    if (animation.tokenState == state)
                    {
                        return animation;
                    }
                }
                return null;
            }
            return null;
        }
        return null;
    }

    public void Check(SettingsProblems problems)
    {
        characters = SettingsProblems.WithoutNulls(characters, nameof(characters), problems);
        characters.RemoveAll(character => !IsUsable(character, problems));
        if (characters.Count == 0)
        {
            problems.Fatal("it holds no usable character");
        }
    }

    // A character is drawn in every colour, so one that lacks a colour or its idle frames cannot sit at a table.
    private static bool IsUsable(LudoCharacter character, SettingsProblems problems)
    {
        if (string.IsNullOrEmpty(character.characterName))
        {
            problems.Repaired("a character without a name was left out");
            return false;
        }
        var name = LogText.Quote(character.characterName);
        character.tokens = SettingsProblems.WithoutNulls(character.tokens, $"{name}.tokens", problems);
        foreach (var token in character.tokens)
        {
            token.animationStates = SettingsProblems.WithoutNulls(token.animationStates, $"{name}.{token.color}", problems);
            var unusable = token.animationStates.RemoveAll(state => state.frames <= 0 || string.IsNullOrEmpty(state.atlas));
            if (unusable > 0)
            {
                problems.Repaired($"{unusable} animation state(s) of {name} in {token.color} without frames were left out");
            }
        }
        var missing = Enum.GetValues<Color>()
            .Where(color => !character.tokens.Any(t => t.color == color && t.animationStates.Any(a => a.tokenState == TokenState.Idle)))
            .ToList();
        if (missing.Count > 0)
        {
            problems.Repaired($"the character {name} has no idle frames in {string.Join(", ", missing)} and was left out");
            return false;
        }
        return true;
    }
}
