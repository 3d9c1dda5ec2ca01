using Common.Language;
using Platform.Scenes;

namespace Common;

/// <summary>Gives the game server's own login refusals their texts; {0} takes the first value the server sends with the code.</summary>
public sealed class GameServerErrorCode : Behaviour
{
    public static readonly IReadOnlyDictionary<short, string> Texts = new Dictionary<short, string>
    {
        [200] = "You are a {0}, You can not play the game!!",
        [201] = "Download latest version to play the game!!",
        [202] = "You are blocked! Please contact administrator.",
        [203] = "Game is temporary stopped! Try after some time.",
    };

    // The texts reach the player through a toast that shows them as typed, so they carry no font tag.
    protected override void Start() =>
        LoginConnectionService.Singleton.SetErrorMessages(Texts.ToDictionary(pair => pair.Key, pair => LanguageManager.GetText($"error_{pair.Key}", pair.Value)));
}
