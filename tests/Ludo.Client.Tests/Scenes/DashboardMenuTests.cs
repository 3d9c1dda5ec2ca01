/*
 * Clicks through the dashboard scene on a headless host and checks that a choice fills the static
 * game mode and opens the table scene. Load brings up the scene and runs a frame, ClickOn hits the
 * middle of a named object, and a further frame follows before the result is read. The shared
 * contexts are reset before and after each test.
 */
using Common;
using Platform;

namespace Ludo.Client.Tests.Scenes;

[Collection(SharedContextsCollection.Name)]
public sealed class DashboardMenuTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public DashboardMenuTests()
    {
        Contexts.sharedInstance.Reset();
        GameScenes.Register(_host.Engine);
    }

    public void Dispose()
    {
        _host.Dispose();
        Contexts.sharedInstance.Reset();
    }

    [Theory]
    [InlineData("Robots2", true, 2)]
    [InlineData("Robots4", true, 4)]
    [InlineData("PassAndPlay2", false, 2)]
    [InlineData("PassAndPlay4", false, 4)]
    public void A_click_on_an_offline_choice_fills_the_game_mode_and_opens_the_table(string button, bool robots, int seats)
    {
        // Starts from an online mode, so the offline values checked below must come from the
        // click.
        GameData.PlayOnline(4, 100);
        Load(SceneNames.Dashboard);

        ClickOn(button);
        _host.Step(1f / 60f);

        Assert.True(GameData.Offline);
        Assert.Equal(robots, GameData.Robot);
        Assert.Equal(seats, GameData.PlayerCount);
        // Robots leave the names null, while two pass-and-play seats give Player 1 and Player 2.
        Assert.Equal(robots ? null : Enumerable.Range(1, seats).Select(s => $"Player {s}").ToList(), GameData.offlineNames);
        Assert.Equal(SceneNames.Ludo, _host.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Coming_back_from_an_offline_table_offers_the_same_mode_again()
    {
        GameData.PassAndPlay(2, ["Asha", "Ravi"]);
        Load(SceneNames.Dashboard);

        ClickOn("PlayAgain");
        _host.Step(1f / 60f);

        Assert.Equal(SceneNames.Ludo, _host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(["Asha", "Ravi"], GameData.offlineNames!);
    }

    private void ClickOn(string name)
    {
        var target = _host.Engine.Find(name) ?? throw new InvalidOperationException($"No object {name}.");
        var position = target.Transform.Position;
        var size = target.Transform.Size;
        _host.Click(position.X + size.X / 2, position.Y + size.Y / 2);
    }

    private void Load(string scene)
    {
        _host.Engine.Scenes.LoadScene(scene);
        _host.Step(1f / 60f);
    }
}
