using Common;
using Ludo.Rules;
using Ludo.Testing;
using Microsoft.Extensions.Logging;
using Offline;
using Platform;
using Platform.Entities;
using Platform.Logging;

namespace Ludo.Client.Tests.Offline;

/// <summary>The offline table as the game opens it: the "Ludo" scene on a headless engine and the shared contexts.</summary>
[Collection(SharedContextsCollection.Name)]
public sealed class OfflineTableSceneTests : IDisposable
{
    /// <summary>
    /// Engine time per step. Pauses of robots and moves are measured in engine time, so a long game
    /// runs through many steps without real waiting.
    /// </summary>
    private const float FrameSeconds = 0.25f;

    private readonly HeadlessHost _host = new();
    private readonly Contexts _contexts = Contexts.sharedInstance;
    private readonly RecordingResultDialog _dialog = new();

    public OfflineTableSceneTests()
    {
        // The contexts are shared by the process, so entities left by another test are removed
        // before the scene is registered.
        _contexts.Reset();
        GameScenes.Register(_host.Engine);
        TableScreens.ResultDialog = _dialog;
        TableScreens.BoardTurner = new StillBoard();
    }

    public void Dispose()
    {
        // The host goes first, so that no system is still running when the entities are removed.
        // `PlayOnline(0, 0)` then takes the static `GameData` out of offline mode.
        _host.Dispose();
        _contexts.Reset();
        TableScreens.ResultDialog = null;
        TableScreens.BoardTurner = null;
        GameData.PlayOnline(0, 0);
    }

    private LudoContext Ludo => _contexts.ludo;

    /// <summary>
    /// Null once the game is over. `SingleOrDefault` throws if two players hold the turn, so each
    /// read also checks that there is at most one holder.
    /// </summary>
    private LudoEntity? TurnHolder => Ludo.GetGroup(LudoMatcher.PlayerTurn).GetEntities().SingleOrDefault();

    private LudoEntity[] Players => Ludo.GetGroup(LudoMatcher.Player).GetEntities();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_table_holds_the_systems_of_its_mode_only(bool offline)
    {
        if (offline)
        {
            GameData.PlayWithRobot(2);
        }
        else
        {
            GameData.PlayOnline(2, 100);
        }

        // The mode must be set before this line, because the constructor chooses the systems from
        // it. Fresh contexts keep the shared ones untouched.
        var types = Walk(new LudoSystems(new Contexts())).Select(s => s.GetType()).ToList();

        var offlineTypes = types.Where(t => t.Namespace == "Offline").ToList();
        var onlineSend = types.Where(t => t == typeof(Sources.Systems.Common.Network.ObjectMessageSendSystem) || t == typeof(NetworkSystems)).ToList();
        if (offline)
        {
            // Checks the order too: the feature itself comes first, then its systems. The
            // `global::` prefix is needed because inside this namespace a plain `Offline` means
            // the tests' own namespace.
            Assert.Equal(
                [typeof(OfflineSystems), typeof(InitializeOfflineSystem), typeof(global::Offline.ObjectMessageSendSystem), typeof(RobotSystem), typeof(WinUISystem), typeof(global::Offline.LeaveRoomSystem)],
                offlineTypes);
            Assert.Empty(onlineSend);
        }
        else
        {
            Assert.Empty(offlineTypes);
            Assert.Equal([typeof(NetworkSystems), typeof(Sources.Systems.Common.Network.ObjectMessageSendSystem)], onlineSend);
        }
        // Positions are counted from the end of the flattened list, since the number of systems
        // before them depends on the mode.
        Assert.Equal(typeof(ServerCommonSystem), types[^3]);
        Assert.Equal(typeof(DestroySystem), types[^2]);
    }

    [Fact]
    public void Change_table_after_a_finished_game_opens_a_fresh_table_with_the_same_seats_and_places_from_1()
    {
        GameData.PassAndPlay(2, ["Mia", "Noor"]);
        OpenTable();
        Assert.Equal(1, PlayUntilSomeoneFinishes().winRank.Present().Value);
        Assert.Single(_dialog.PassAndPlayResults);

        Ludo.CreateEntity().AddButtonClick(ButtonType.ChangeTable);
        // The steps carry the click through to a rebuilt table. Its players are new entities, so
        // they must be linked to panels again before play.
        _host.Step(FrameSeconds);
        _host.Step(FrameSeconds);
        SeatOnPanels();
        _host.Step(FrameSeconds);

        Assert.Equal(["Mia", "Noor"], Players.Select(p => p.playerName.Present().value));
        // A rank of 2 is the starting value at a table of two, so no result of the finished game
        // is left on the seats.
        Assert.All(Players, p => Assert.Equal((false, 2), (p.isWinner, p.winRank.Present().Value)));
        Assert.Empty(_contexts.network.GetGroup(NetworkMatcher.LeaveRoomCommand).GetEntities());
        Assert.Equal("0", TurnHolder!.playerId.Present().Value);
        Assert.Equal(1, PlayUntilSomeoneFinishes().winRank.Present().Value);
        // The recorder is kept across both tables, so its count includes the first result.
        Assert.Equal(2, _dialog.PassAndPlayResults.Count);
    }

    [Fact]
    public void Back_to_lobby_leaves_an_offline_table_for_the_lobby_and_empties_the_table()
    {
        GameData.PlayWithRobot(2);
        OpenTable();

        Ludo.CreateEntity().AddButtonClick(ButtonType.BackToLobby);
        _host.Step(FrameSeconds);
        _host.Step(FrameSeconds);

        Assert.Equal(SceneNames.Dashboard, _host.Engine.Scenes.ActiveSceneName);
        Assert.Empty(Players);
        Assert.Empty(_contexts.network.GetGroup(NetworkMatcher.LeaveRoomCommand).GetEntities());
    }

    [Fact]
    public void A_leave_command_without_a_scene_to_load_keeps_the_table_and_says_so()
    {
        GameData.PlayWithRobot(2);
        OpenTable();
        // Takes away the scene a leave command would load, so the command has nowhere to go: the
        // table must stay and one error must be logged.
        _contexts.network.RemoveSceneToLoad();
        using var log = Log.BeginCapture();

        _contexts.network.CreateEntity().isLeaveRoomCommand = true;
        _host.Step(FrameSeconds);
        _host.Step(FrameSeconds);

        Assert.Equal(SceneNames.Ludo, _host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(2, Players.Length);
        Assert.Single(log.At(LogLevel.Error));
    }

    [Theory]
    [InlineData(21)]
    [InlineData(22)]
    [InlineData(23)]
    public void Three_robots_and_a_scripted_user_play_a_whole_game_to_the_end(int seed)
    {
        GameData.PlayWithRobot(4);
        OpenTable(new SystemRandomSource(seed));
        var user = Ludo.GetEntityWithPlayerId("0")!;
        // Separate from the die, so the user's picks do not use up its numbers. The seed is fixed,
        // so they repeat from run to run.
        var picks = new Random(seed);
        using var log = Log.BeginCapture();

        // Between two frames a turn is always held by someone until the game is over: a robot hands it on
        // in the same step in which it gives it up, and a user's command is answered in the next frame.
        for (var frames = 0; TurnHolder is not null; frames++)
        {
            // Turns an endless game into a failure. 100,000 frames of 0.25 seconds are 25,000
            // seconds of engine time.
            Assert.True(frames < 100_000, "The game did not end.");
            if (user.isPlayerTurn && user.isEnableRoll)
            {
                NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.RollDice);
            }
            // A single hinted token is moved by its own view; the user picks only among several.
            else if (user.isPlayerTurn && user.ludoTokens.Present().Value.Where(t => t.hint).ToList() is { Count: > 1 } hinted)
            {
                TapAndMove(hinted[picks.Next(hinted.Count)]);
            }
            _host.Step(FrameSeconds);
        }
        var end = Players.Select(p => (p.isWinner, p.winRank.Present().Value, p.playerTurnCount.Present().value)).ToList();
        // Keeps the engine running after the end, to show that no delayed robot action still
        // changes a rank or a turn count.
        _host.RunFor(10, FrameSeconds);

        Assert.Equal(end, Players.Select(p => (p.isWinner, p.winRank.Present().Value, p.playerTurnCount.Present().value)));
        Assert.True(Players.Count(p => !p.isWinner) <= 1, "The game ends with at most one seat unfinished.");
        // Robots that finish take no place and keep the starting 4. A user who gets home is
        // therefore ranked 1 even after a robot, and one who does not stays at 4.
        Assert.Equal(user.isWinner ? 1 : 4, user.winRank.Present().Value);
        Assert.All(Players.Where(p => p.isRobot), p => Assert.Equal(4, p.winRank.Present().Value));
        Assert.All(Players.Where(p => p.isWinner), p => Assert.All(p.ludoTokens.Present().Value, t => Assert.Equal(Token.WonPosition, t.position)));
        Assert.Single(_dialog.RobotResults);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
        Assert.Empty(_contexts.network.GetGroup(NetworkMatcher.Command).GetEntities());
        Assert.True(_host.Time > 120, "Robots pause before each roll and move, so a game takes minutes of engine time.");
    }

    private void OpenTable(IRandomSource? die = null)
    {
        _host.Engine.Scenes.LoadScene(SceneNames.Ludo);
        _host.Step(FrameSeconds);
        if (die is not null)
        {
            // Comes after the first step, when the scene has built its table, and before the
            // panels are linked, which is what starts the robots. All rolls of the game therefore
            // use the given die.
            OfflineService.Singleton.Initialize(_contexts, die);
        }
        SeatOnPanels();
        _host.Step(FrameSeconds);
    }

    /// <summary>
    /// The table's player systems link each player to its seat panel, which is what starts a robot's turns;
    /// this does the same for players they have not linked (a panel of its own when the scene has none).
    /// </summary>
    private void SeatOnPanels()
    {
        var panels = Ludo.ludoSlots.Present().value;
        // Players that already have a view are skipped, so this can be called again after a table
        // change.
        foreach (var player in Players.Where(p => !p.hasLudoPlayerView))
        {
            // Panels are counted from the user's own slot. With `mySlot` 0, slot 2 gives panel 2
            // and slot 3 gives (0 - 3 + 4) % 4 = 1. Without the + 4 the remainder would be
            // negative, as C# keeps the sign.
            var panel = (Ludo.mySlot.Present().value - player.slot.Present().value + 4) % 4;
            player.AddLudoPlayerView(panel < panels.Count ? panels[panel] : new LudoPlayerViewHolder());
        }
    }

    /// <summary>
    /// Pass-and-play from three tokens home and one on the last square of the track, with the real die. The
    /// single token a roll offers is moved by its own view, as at the real table.
    /// </summary>
    private LudoEntity PlayUntilSomeoneFinishes()
    {
        foreach (var player in Players)
        {
            var tokens = player.ludoTokens.Present().Value;
            for (var i = 0; i < tokens.Count; i++)
            {
                // Tokens 0 to 2 are home and token 3 is on the last track square, so one token
                // decides the game and it ends soon.
                tokens[i].position = i < 3 ? Token.WonPosition : Token.LastTrackPosition;
            }
        }
        for (var frames = 0; Players.FirstOrDefault(p => p.isWinner) is null; frames++)
        {
            Assert.True(frames < 10_000, "Nobody finished.");
            // Somebody holds the turn for as long as nobody has finished, which the loop condition
            // has just checked.
            var holder = TurnHolder!;
            if (holder.isEnableRoll)
            {
                NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.RollDice);
            }
            else if (holder.ludoTokens.Present().Value.Where(t => t.hint).ToList() is { Count: > 1 } hinted)
            {
                TapAndMove(hinted[0]);
            }
            _host.Step(FrameSeconds);
        }
        // `Single` fits the two-seat tables used here, where the first finish ends the game.
        return Players.Single(p => p.isWinner);
    }

    /// <summary>What the token view does on a tap of a hinted token, then the move command.</summary>
    private void TapAndMove(Token token)
    {
        var preview = token.hintData!;
        token.position = preview.position;
        token.prevPosition = preview.prevPosition;
        token.move = true;
        if (preview.killTokenId != HintData.NoKill)
        {
            var victim = Ludo.GetEntityWithPlayerId(preview.killPlayerId)!.ludoTokens.Present().Value.First(t => t.id == preview.killTokenId);
            // The old square must be saved before the position is set to 0. The delay is the
            // attacker's distance: a move from 20 to 25 gives 5.
            victim.prevPosition = victim.position;
            victim.position = 0;
            victim.delayCount = preview.position - preview.prevPosition;
        }
        // Only the token number travels with the command; the new positions are already on the
        // tokens. Creating the entity just queues the move, and the next step carries it out.
        NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.MoveToken, new Ludo.Protocol.ServerObject().PutInt("token_number", token.id));
    }

    /// <summary>
    /// Depth first, with a feature listed before the systems inside it, so the flattened list keeps
    /// the order in which they were added.
    /// </summary>
    private static IEnumerable<ISystem> Walk(Feature feature)
    {
        foreach (var system in feature.systems)
        {
            yield return system;
            if (system is Feature nested)
            {
                foreach (var inner in Walk(nested))
                {
                    yield return inner;
                }
            }
        }
    }

    /// <summary>
    /// Ignores the colour, because these tests look at the table's state and not at the board's
    /// rotation.
    /// </summary>
    private sealed class StillBoard : IBoardTurner
    {
        public void SetColor(Data.Color selected)
        {
        }
    }
}
