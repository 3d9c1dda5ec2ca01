/*
 * Opens the game's scenes in a headless host and checks what loading, leaving and quitting them
 * does to the shared contexts. The constructor resets the static Contexts instance before
 * registering the scenes, and Dispose resets it again, so no entity passes from one test to the
 * next. Tests go through Load, which asks for a scene and steps one frame, and then read entities
 * and unique components straight from the contexts.
 */
using Common;
using Ludo.Client.Tests.Server;
using Ludo.Testing;
using Platform;

namespace Ludo.Client.Tests.Scenes;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which these tests rely on because they
/// change the single static Contexts instance.
/// </summary>
[Collection(SharedContextsCollection.Name)]
public sealed class TableSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Contexts _contexts = Contexts.sharedInstance;

    public TableSceneTests()
    {
        _contexts.Reset();
        GameScenes.Register(_host.Engine);
    }

    public void Dispose()
    {
        // The host goes first, so whatever its shutdown still does to the contexts is wiped by the
        // reset after it.
        _host.Dispose();
        _contexts.Reset();
    }

    [Fact]
    public void The_table_opens_with_its_unique_components_and_returns_to_the_lobby_by_default()
    {
        OpenTable();

        var ludo = _contexts.ludo;
        Assert.True(ludo.hasConfigs);
        Assert.True(ludo.hasPotAmount);
        Assert.True(ludo.hasLudoSlots);
        Assert.True(ludo.hasRoroZezuvRefs);
        Assert.Equal(SceneNames.Dashboard, _contexts.network.sceneToLoad.Present().value);
    }

    [Fact]
    public void Leaving_and_opening_the_table_again_empties_the_table_context_in_between()
    {
        OpenTable();
        var player = _contexts.ludo.CreateEntity();
        player.AddPlayerId("0");
        _host.RunFrames(3, 1f / 60f);

        Load(SceneNames.Dashboard);

        // The count covers the table's own entities as well as the player added here; the lookup
        // checks that the id index was emptied too.
        Assert.Equal(0, _contexts.ludo.count);
        Assert.Null(_contexts.ludo.GetEntityWithPlayerId("0"));

        OpenTable();

        Assert.True(_contexts.ludo.hasConfigs);
        // Taking id "0" a second time must work, and the index must return the entity that holds
        // it now.
        var again = _contexts.ludo.CreateEntity();
        again.AddPlayerId("0");
        Assert.Same(again, _contexts.ludo.GetEntityWithPlayerId("0"));
    }

    [Fact]
    public void Closing_the_table_drops_network_listeners_but_keeps_the_connection_settings()
    {
        OpenTable();
        _contexts.network.CreateEntity().AddAnyServerObjectVarListener(new NullServerObjectListener());
        _contexts.network.ReplaceConnectionConfigs(new ConnectionConfigs());

        Load(SceneNames.Dashboard);

        // Entities are reused once destroyed, so the listener is looked for by what it carried; the lobby
        // registers listeners of its own.
        Assert.DoesNotContain(ListenerEntities.Group(_contexts.network).GetEntities(),
            entity => entity.hasAnyServerObjectVarListener && entity.anyServerObjectVarListener.value.Any(listener => listener is NullServerObjectListener));
        // These unique components live in the same context as the dropped listeners, so closing
        // the table has to pick what it removes rather than reset the context.
        Assert.True(_contexts.network.hasConnectionConfigs);
        Assert.True(_contexts.network.hasSceneToLoad);
    }

    [Fact]
    public void The_lobby_closing_drops_its_listeners_and_leaves_the_table_context_alone()
    {
        Load(SceneNames.Dashboard);
        _contexts.network.CreateEntity().AddAnyPingPongCommandListener(new NullPingListener());
        var leftover = _contexts.ludo.CreateEntity();
        leftover.AddPlayerId("7");

        Load(SceneNames.Login);

        // Zero covers the listener added above and those the lobby registered itself.
        Assert.Equal(0, ListenerEntities.Group(_contexts.network).count);
        Assert.Same(leftover, _contexts.ludo.GetEntityWithPlayerId("7"));
    }

    [Fact]
    public void Flagged_entities_of_every_context_are_destroyed_in_the_frame_they_are_flagged()
    {
        OpenTable();
        var command = _contexts.ludo.CreateEntity();
        command.AddButtonClick(ButtonType.ChangeTable);
        var message = _contexts.network.CreateEntity();
        var login = _contexts.login.CreateEntity();
        // Left unflagged to show that the flag decides what is destroyed, not the passing of the
        // frame.
        var kept = _contexts.ludo.CreateEntity();

        command.isDestroy = true;
        message.isDestroy = true;
        login.isDestroy = true;
        _host.Step(1f / 60f);

        Assert.False(command.isEnabled);
        Assert.False(message.isEnabled);
        Assert.False(login.isEnabled);
        Assert.True(kept.isEnabled);
    }

    [Fact]
    public void The_login_scene_hands_the_shipped_server_address_to_the_network_context()
    {
        Load(SceneNames.Login);

        var configs = _contexts.network.connectionConfigs.Present().value;
        Assert.Equal("127.0.0.1", configs.host);
        Assert.Equal(9933, configs.port);
    }

    [Theory]
    [InlineData(SceneNames.Login)]
    [InlineData(SceneNames.Dashboard)]
    [InlineData(SceneNames.Ludo)]
    public void Quitting_closes_the_game_server_connection_of_any_scene(string scene)
    {
        Load(scene);
        var client = new InMemoryGameServerClient();
        client.Connect(new global::Platform.Network.ServerConfiguration("127.0.0.1", 9933, "Ludo", Debug: false));
        // The client is put in place after the scene has loaded, so quitting must look the
        // connection up at that moment; a reference taken at scene start would miss it.
        _contexts.network.ReplaceConnection(client);

        _host.Engine.Quit();

        Assert.True(client.Disconnected);
    }

    [Fact]
    public void Quitting_without_a_connection_closes_nothing()
    {
        OpenTable();

        _host.Engine.Quit();

        Assert.False(_contexts.network.hasConnection);
    }

    private void OpenTable() => Load(SceneNames.Ludo);

    private void Load(string scene)
    {
        _host.Engine.Scenes.LoadScene(scene);
        // The load happens at the start of the next frame; the controller starts in that frame's updates.
        _host.Step(1f / 60f);
    }

    /// <summary>
    /// Does nothing when called; its type is the marker by which the test tells its own listener
    /// from the lobby's.
    /// </summary>
    private sealed class NullServerObjectListener : IAnyServerObjectVarListener
    {
        public void OnAnyServerObjectVar(NetworkEntity entity, string? name, Ludo.Protocol.ServerObject value)
        {
        }
    }

    private sealed class NullPingListener : IAnyPingPongCommandListener
    {
        public void OnAnyPingPongCommand(NetworkEntity entity, int value)
        {
        }
    }
}
