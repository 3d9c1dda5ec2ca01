using System.Globalization;
using Common;
using Ludo.Protocol;
using Platform.Rendering;
using Platform;
using Platform.Logging;
using Platform.Scenes;
using Platform.Threading;
using Platform.UI;

namespace Ludo;

/// <summary>
/// The end-of-game dialog: win, lose, the robot game's outcome, or the ranking of a pass-and-play game.
/// Each operation opens its panel after a wait that never blocks the frame; nothing closes it again.
/// </summary>
public sealed class UIResultDialog : Behaviour, IResultDialog
{
    public const string NoCoins = "--";

    /// <summary>Seconds between the end of a game against robots and its result.</summary>
    public const float RobotResultSeconds = 2f;

    public SceneObject canvas = null!;
    public SceneObject winPanel = null!;
    public SceneObject losePanel = null!;
    public SceneObject robotWinPanel = null!;
    public SceneObject passAndPlayPanel = null!;

    /// <summary>The ranking rows; in each row child 1 is the rank and child 2 the name.</summary>
    public SceneObject passAndPlayPlayers = null!;

    public Text coinsEarnedText = null!;

    /// <summary>Online, whether the hand's dice matched the seed the server committed to.</summary>
    public Text? diceCheckText;

    public ColorRgba diceVerifiedColor = new(46, 160, 67, 255);
    public ColorRgba diceFailedColor = new(224, 62, 58, 255);
    public ColorRgba diceUncheckedColor = new(90, 90, 110, 255);
    public readonly UIEvent onPopupOpen = new();

    public static UIResultDialog? Instance { get; private set; }

    public bool IsOpen => canvas.ActiveSelf;

    private int _coinsEarned;

    // Cancels the waits of the dialog's panels when the dialog goes with its table.
    private CancellationTokenSource? _closing;
    private EngineTimer? _robotResult;
    private bool _winnerIsRobot;

    public async Task ShowWin(int coinsEarned)
    {
        _coinsEarned = coinsEarned;
        await DialogDelay(1f);
        AudioService.Singleton.Play(SoundType.GameWinLudo);
        Open(winPanel);
        ShowCoinsEarned();
    }

    /// <summary>
    /// The amount won, which the game server tells once the pot is paid, after it has named the winner:
    /// shown at once when the win panel is open, else when it opens.
    /// </summary>
    public void UpdateCoinsEarned(int coinsEarned)
    {
        _coinsEarned = coinsEarned;
        if (winPanel.ActiveSelf)
        {
            ShowCoinsEarned();
        }
    }

    public async Task ShowLose(float delay)
    {
        await DialogDelay(delay);
        AudioService.Singleton.Play(SoundType.OpponentWin);
        Open(losePanel);
    }


    public async Task ShowPassAndPlay(IReadOnlyList<string?> players)
    {
        await DialogDelay(2f);
        Open(passAndPlayPanel);
        var rows = passAndPlayPlayers.Children;
        for (var i = 0; i < players.Count && i < rows.Count; i++)
        {
            var row = rows[i];
            row.SetActive(true);
            if (row.Children.Count > 2)
            {
                SetText(row.Children[1], (i + 1).ToString(CultureInfo.InvariantCulture));
                row.Children[2].GetComponent<Text>()?.SetPlain(players[i]);
            }
        }
    }

    /// <summary>A wait of <paramref name="delay"/> seconds of engine time that announces, when it ends, that a
    /// panel opens; whoever awaits it resumes after the announcement, on the main thread.</summary>
    /// <remarks>A dialog destroyed first (the table left within the wait) cancels it: nothing opens, nothing is announced.</remarks>
    public EngineWait DialogDelay(float delay)
    {
        var wait = Time.Delay(delay, _closing?.Token ?? CancellationToken.None);
        wait.OnCompleted(() =>
        {
            if (!wait.IsCanceled)
            {
                onPopupOpen.Invoke();
            }
        });
        return wait;
    }

    /// <summary>After <see cref="RobotResultSeconds"/>, the defeat when a robot won, else the win, on the dialog's own
    /// timer: the end of a game against robots allocates nothing, and a dialog gone first opens nothing.</summary>
    void IResultDialog.ShowRobotResult(bool winnerIsRobot)
    {
        _winnerIsRobot = winnerIsRobot;
        RobotResultTimer.Start(RobotResultSeconds);
    }

    private EngineTimer RobotResultTimer => _robotResult ??= new EngineTimer(this, OpenRobotResult);

    private void OpenRobotResult()
    {
        onPopupOpen.Invoke();
        AudioService.Singleton.Play(_winnerIsRobot ? SoundType.OpponentWin : SoundType.GameWinLudo);
        Open(_winnerIsRobot ? losePanel : robotWinPanel);
    }

    void IResultDialog.ShowPassAndPlayResult(IReadOnlyList<string> namesByPlace) => ShowPassAndPlay(namesByPlace).Forget("The pass-and-play result dialog");

    // A dialog a headless test registered stays in place; the closing table's dialog has let go by now.
    protected override void Awake()
    {
        _closing = new CancellationTokenSource();
        // Made with the table, so the end of its game makes nothing.
        _ = RobotResultTimer;
        Instance = this;
        TableScreens.ResultDialog ??= this;
    }

    protected override void OnDestroy()
    {
        _closing?.Cancel();
        _closing?.Dispose();
        _closing = null;
        if (Instance == this)
        {
            Instance = null;
        }
        if (TableScreens.ResultDialog == this)
        {
            TableScreens.ResultDialog = null;
        }
    }

    /// <summary>The dice line of an open online result, anew: the seed may be revealed after the dialog opened.</summary>
    public void ShowDiceCheck()
    {
        if (diceCheckText is not { } line)
        {
            return;
        }
        if (GameData.Offline || DiceRecord() is not { } record)
        {
            line.SceneObject.SetActive(false);
            return;
        }
        var verdict = HandDiceCheck.Check(record);
        line.SceneObject.SetActive(true);
        line.SetPlain(verdict.Line);
        line.Color = verdict.Kind switch
        {
            DiceVerdictKind.Verified => diceVerifiedColor,
            DiceVerdictKind.Mismatch => diceFailedColor,
            _ => diceUncheckedColor,
        };
    }

    private static HandDiceRecord? DiceRecord()
    {
        var context = Contexts.sharedInstance.ludo;
        return context.hasRoroZezuvRefs ? context.roroZezuvRefs.value.diceRecord : null;
    }

    private void Open(SceneObject panel)
    {
        canvas.SetActive(true);
        panel.SetActive(true);
        ShowStandings();
        ShowDiceCheck();
        Log.Info($"The result dialog shows {panel.Name}.");
    }

    /// <summary>Every seated player's place and figures, as the table saw the game up to now.</summary>
    private void ShowStandings()
    {
        var context = Contexts.sharedInstance.ludo;
        var statistics = context.hasRoroZezuvRefs ? context.roroZezuvRefs.value.statistics : new TableStatistics();
        var standings = ResultStandings.From(context, statistics, GameData.Offline ? null : DiceRecord());
        var rows = passAndPlayPlayers.Children;
        for (var i = 0; i < rows.Count; i++)
        {
            if (i < standings.Count && rows[i].GetComponent<StandingRowView>() is { } row)
            {
                row.Show(standings[i]);
                LogStanding(standings[i]);
            }
            else
            {
                rows[i].SetActive(false);
            }
        }
    }

    // The figures a player reads in the row, so a report of a wrong result can be checked against the log.
    private static void LogStanding(StandingRow row) =>
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Place {row.Place}: {LogText.Quote(row.Name)}, faces 1 to 6 rolled {string.Join(' ', row.FaceCounts)} times, {row.Captures} captures."));

    private void ShowCoinsEarned() =>
        coinsEarnedText.Value = _coinsEarned == 0 ? NoCoins : _coinsEarned.ToString(CultureInfo.InvariantCulture);

    private static void SetText(SceneObject node, string value)
    {
        if (node.GetComponent<Text>() is { } text)
        {
            text.Value = value;
        }
    }
}
