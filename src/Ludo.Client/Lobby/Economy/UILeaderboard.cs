/*
 * Requests the leaderboard on each enable and rebuilds the rows when the answer arrives through
 * the network listener. Until then the previous rows stay on screen.
 */
using System.Numerics;
using Common;
using Ludo.Protocol;
using Platform.Logging;
using Platform.Scenes;

namespace Lobby;

/// <summary>The leaderboard: asked for each time it is shown; the server's order is the ranking.</summary>
public sealed class UILeaderboard : Behaviour, IAnyServerObjectVarListener
{
    public const string LeaderboardResponse = "leaderboard";

    public SceneObject? leaderboardItemViewPrefab;
    public SceneObject? leaderboardContent;
    public float itemStep = 64;

    private bool _listening;

    public void OnAnyServerObjectVar(NetworkEntity entity, string? name, ServerObject value)
    {
        // The listener receives answers to other requests too, so the name selects ours.
        if (name != LeaderboardResponse || leaderboardContent is null || leaderboardItemViewPrefab is null)
        {
            return;
        }
        leaderboardContent.Clear();
        var rows = BaseResponse.ReadList<PlayerDetailsVM>(value);
        for (var i = 0; i < rows.Count; i++)
        {
            var item = SceneObject.Instantiate(leaderboardItemViewPrefab, leaderboardContent);
            item.Name = $"Row{i + 1}";
            item.Transform.AnchoredPosition = new Vector2(0, i * itemStep);
            item.GetComponent<LeaderboardItemView>()?.Bind(rows[i], i + 1);
        }
        // Height follows the row count, so 10 rows at the default step give 640; the width is
        // kept.
        leaderboardContent.Transform.Size = new Vector2(leaderboardContent.Transform.Size.X, rows.Count * itemStep);
        Log.Info($"The leaderboard lists {rows.Count} players.");
    }

    protected override void OnEnable()
    {
        // Registers once, since a second listener would rebuild the list twice per answer. The
        // request below stays outside this check so each showing asks again.
        if (!_listening)
        {
            _listening = true;
            Contexts.sharedInstance.network.CreateEntity().AddAnyServerObjectVarListener(this);
        }
        NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.Leaderboard, null, DailyTaskManager.LobbyRoom);
    }
}
