namespace Ludo.Desktop.Tests.Scenes;

/// <summary>Tests that build the game's scenes share its contexts and game mode, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameScenesCollection
{
    public const string Name = "The game's scenes";
}
