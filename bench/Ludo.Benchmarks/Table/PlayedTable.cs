using Common;
using Ludo.Rules;
using Ludo;
using Offline;
using Platform;
using Platform.Audio;
using Platform.Rendering;
using Platform.UI;

namespace Ludo.Benchmarks.Table;

/// <summary>
/// A robot table on the headless engine, the player's die and tokens pressed as soon as they are offered,
/// played frame by frame until the result dialog opens; each frame also builds the draw list, as the window would.
/// The same seed plays the same game. Tables share one engine, as the window's tables do: each is a scene
/// load, so what earlier tables grew (tween pools, the draw list) serves the next.
/// </summary>
internal sealed class PlayedTable : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>No game against robots comes near this; reaching it means the table hangs.</summary>
    private const int FrameLimit = 400_000;

    private const string EmptyScene = "PlayedTable.Empty";

    private static HeadlessHost? s_host;

    // One list for the process, as the window keeps one: a later table draws into what earlier ones grew.
    private static readonly DrawList s_drawList = new();

    private readonly HeadlessHost _host;
    private readonly Button[] _buttons;
    private readonly LudoEntity _self;

    public PlayedTable(int seats, int seed)
    {
        _host = s_host ??= NewHost();
        _host.Engine.MakeCurrent();
        Contexts.sharedInstance.Reset();
        OfflineService.Singleton.NextTableRandom = new SystemRandomSource(seed);
        TableScreens.ResultDialog = null;
        RobotPace.ForThisRun = RobotSpeed.Fast;
        GameData.PlayWithRobot(seats);
        _host.Engine.Scenes.LoadScene(SceneNames.Ludo);
        _host.Step(Frame);
        _buttons = [.. _host.Engine.FindObjectsOfType<DiceView>(includeInactive: true).Select(v => v.GetComponent<Button>())
            .Concat(_host.Engine.FindObjectsOfType<TokenView>(includeInactive: true).Select(v => v.GetComponentInChildren<Button>(includeInactive: true)))
            .OfType<Button>()];
        _self = Contexts.sharedInstance.ludo.GetGroup(LudoMatcher.PlayerSelf).GetEntities().Single();
    }

    /// <summary>Whether the game has ended: somebody finished, which ends a game against robots.</summary>
    public bool Over => _self.isWinner || Contexts.sharedInstance.ludo.GetGroup(LudoMatcher.Winner).count > 0;

    /// <summary>Tokens sent back to base so far, by anyone.</summary>
    public int Captures
    {
        get
        {
            var table = Contexts.sharedInstance.ludo;
            if (!table.hasRoroZezuvRefs)
            {
                return 0;
            }
            var statistics = table.roroZezuvRefs.value.statistics;
            return Contexts.sharedInstance.ludo.GetGroup(LudoMatcher.Player).GetEntities()
                .Sum(player => player.playerId?.Value is { } id ? statistics.For(id).Captures : 0);
        }
    }

    /// <summary>One frame: press what the table offers the player, step the engine, build the draw list.</summary>
    public void Step()
    {
        for (var i = 0; i < _buttons.Length; i++)
        {
            if (_buttons[i].IsActiveAndEnabled && _buttons[i].IsInteractable())
            {
                _buttons[i].Press();
                break;
            }
        }
        _host.Step(Frame);
        _host.Engine.BuildDrawList(s_drawList);
    }

    /// <summary>Plays to the end, calling <paramref name="afterFrame"/> with each frame's allocated bytes.</summary>
    /// <returns>The frames played.</returns>
    public int PlayToEnd(Action<long> afterFrame)
    {
        var frames = 0;
        while (!Over && frames < FrameLimit)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Step();
            afterFrame(GC.GetAllocatedBytesForCurrentThread() - before);
            frames++;
        }
        return frames;
    }

    public void Dispose()
    {
        // The table's scene closes, so its systems stop collecting on the shared contexts.
        _host.LoadScene(EmptyScene);
        Contexts.sharedInstance.Reset();
        TableScreens.ResultDialog = null;
        RobotPace.ForThisRun = null;
    }

    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost();
        ((SilentAudioBackend)host.Engine.Audio).RecordsPlays = false;
        GameScenes.Register(host.Engine);
        host.Engine.Scenes.Register(EmptyScene, static _ => { });
        return host;
    }
}
