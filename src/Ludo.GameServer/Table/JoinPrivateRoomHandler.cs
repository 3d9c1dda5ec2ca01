/*
 * Reads the request's fields, checks the code first, then either joins the room or, after checking
 * fee and balance, creates it through the seating service. Each path ends in a refusal message or
 * null, which JoinRefusal turns into an error response or silence.
 */
using Ludo.GameServer.Store;
using Ludo.GameServer.Zone;
using Ludo.Protocol;
using Microsoft.Extensions.Options;

namespace Ludo.GameServer.Table;

/// <summary>The zone's request to create a private room under a six-digit code, or to join one by its code.</summary>
public sealed class JoinPrivateRoomHandler(IPrivateSeating seating, IAccountStore accounts, IOptionsMonitor<TableOptions> options) : IExtensionHandler
{
    private const int CodeLength = 6;

    public string Command => "req::join::private";

    public bool RequiresToken => false;

    public async Task HandleAsync(ExtensionRequest request, CancellationToken cancellationToken)
    {
        var parameters = request.Parameters;
        // The type is tested before each read, so a missing or mistyped field falls back to a
        // default; here that means joining.
        var create = parameters.GetValueType("create_room") == ServerDataType.Bool && parameters.GetBool("create_room");
        var code = parameters.GetValueType("private_code") == ServerDataType.UtfString ? parameters.GetUtfString("private_code")! : "";
        var boot = parameters.GetValueType("boot_amount") == ServerDataType.Int ? parameters.GetInt("boot_amount") : -1;
        // A missing account counts as having 0 coins.
        var balance = (await accounts.FindAsync(request.Session.UserId, cancellationToken).ConfigureAwait(false))?.Coins ?? 0;
        string? refusal;
        if (!IsCode(code))
        {
            refusal = await seating.RefuseCodeAsync(request.Session).ConfigureAwait(false);
        }
        else if (!create)
        {
            refusal = await seating.JoinPrivateAsync(request.Session, balance, code).ConfigureAwait(false);
        }
        else
        {
            // Only creation checks the fee here; a join hands the balance to the seating service
            // without reading boot_amount. A balance equal to the fee is enough.
            refusal = !options.CurrentValue.OffersFee(boot) ? TableMessages.FeeNotOffered
                : balance < boot ? TableMessages.NeedCoins(boot)
                : await seating.CreatePrivateAsync(request.Zone, request.Session, balance, boot, code).ConfigureAwait(false);
        }
        JoinRefusal.Send(request.Session, refusal);
    }

    /// <summary>
    /// Only ASCII 0 to 9 pass, so "012345" is a code while six digits of another script are not.
    /// </summary>
    private static bool IsCode(string code) => code.Length == CodeLength && code.All(char.IsAsciiDigit);
}
