using Ludo.GameServer.Zone;
using Ludo.Protocol;

namespace Ludo.GameServer.Economy.Commands;

/// <summary>The week's best players by coins won at tables, from the ledger; rows name accounts by public number only.</summary>
public sealed class LeaderboardCommand(IEconomyStore store) : EconomyCommand
{
    public const int Rows = 50;

    public override string Command => "control.leaderboard";

    public override async Task HandleAsync(ExtensionRequest request, CancellationToken cancellationToken)
    {
        var rows = await store.LeaderboardAsync(Rows, cancellationToken).ConfigureAwait(false);
        Reply(request, new ServerObject().PutUtfString("value", JsonArrayText.Of(rows, (json, row) =>
        {
            json.WriteNumber("id", row.PublicId);
            json.WriteString("userName", row.DisplayName);
            // The sign-in id names the account at the sign-in service; other players never see it.
            json.WriteString("cloudUserId", "");
            json.WriteNumber("coins", ProfileFrames.ClampToInt(row.Coins));
            json.WriteNumber("points", ProfileFrames.ClampToInt(row.Points));
            json.WriteString("profileUrl", "");
        })));
    }
}
