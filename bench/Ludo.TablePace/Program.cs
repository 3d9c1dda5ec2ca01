/*
 * For each robot speed, the main loop plays fresh tables through PlayOneTable until enough gaps
 * are collected or 50 games have been played, then sorts the gaps and prints percentiles.
 * PlayOneTable runs one table frame by frame on its own headless host, but the entity contexts and
 * the robot pace are static state shared by all runs. The pace is therefore set before a table
 * starts, and the contexts are reset before the game data and scene are loaded.
 */
using System.Globalization;
using Common;
using Ludo;
using Offline;
using Platform;
using Platform.UI;

// Plays four-seat robot tables on the headless engine, the player's die and tokens pressed as soon as
// they are offered, and prints the time between the starts of the player's turns on the engine clock,
// at each robot pace.
const float Frame = 1f / 60f;
var seats = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 4;
var turnsWanted = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200;

foreach (var speed in Enum.GetValues<RobotSpeed>())
{
    RobotPace.ForThisRun = speed;
    var gaps = new List<double>();
    var games = 0;
    while (gaps.Count < turnsWanted && games < 50)
    {
        games++;
        gaps.AddRange(PlayOneTable(seats, turnsWanted - gaps.Count));
    }
    gaps.Sort();
    Console.WriteLine(string.Format(
        CultureInfo.InvariantCulture,
        "{0} seats, robots {1,-6}: median {2:F2} s between the player's turns (p10 {3:F2} s, p90 {4:F2} s) over {5} turns in {6} table(s)",
        seats, speed.ToString().ToLowerInvariant(), Percentile(gaps, 0.5), Percentile(gaps, 0.1), Percentile(gaps, 0.9), gaps.Count, games));
}

static List<double> PlayOneTable(int seats, int turnsWanted)
{
    using var host = new HeadlessHost();
    Contexts.sharedInstance.Reset();
    GameData.PlayWithRobot(seats);
    GameScenes.Register(host.Engine);
    host.Engine.Scenes.LoadScene(SceneNames.Ludo);
    host.Step(Frame);

    // Collected once, inactive ones included, so a button hidden now is still found when it is
    // offered later.
    var buttons = host.Engine.FindObjectsOfType<DiceView>(includeInactive: true).Select(v => v.GetComponent<Button>())
        .Concat(host.Engine.FindObjectsOfType<TokenView>(includeInactive: true).Select(v => v.GetComponentInChildren<Button>(includeInactive: true)))
        .OfType<Button>()
        .ToList();
    var self = Contexts.sharedInstance.ludo.GetGroup(LudoMatcher.PlayerSelf).GetEntities().Single();
    var gaps = new List<double>();
    double? turnStart = null;
    var hadTurn = false;
    const double TableLimit = 3600;
    while (gaps.Count < turnsWanted && host.Time < TableLimit && !self.isWinner)
    {
        host.Step(Frame);
        // At most one press per frame, dice buttons ahead of token buttons.
        if (buttons.FirstOrDefault(b => b.IsActiveAndEnabled && b.IsInteractable()) is { } offered)
        {
            offered.Press();
        }
        // Only the change from off to on counts as a turn start, so the first start yields no gap
        // and five starts yield four.
        if (self.isPlayerTurn && !hadTurn)
        {
            if (turnStart is { } previous)
            {
                gaps.Add(host.Time - previous);
            }
            turnStart = host.Time;
        }
        hadTurn = self.isPlayerTurn;
    }
    host.Engine.Scenes.LoadScene(SceneNames.Dashboard);
    host.Step(Frame);
    return gaps;
}

// Needs ascending input; 200 gaps at q 0.9 give 179.1, so index 179.
static double Percentile(List<double> sorted, double q) =>
    sorted.Count == 0 ? double.NaN : sorted[(int)Math.Min(sorted.Count - 1, Math.Round(q * (sorted.Count - 1)))];
