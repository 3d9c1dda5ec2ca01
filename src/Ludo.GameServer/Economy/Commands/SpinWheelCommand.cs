/*
 * Draws a wheel segment on the server and lets the store pay its prize or refuse it for the
 * cooldown. Both answers carry the next spin's time in Unix milliseconds. The segment and prize
 * are sent only when paid.
 */
using System.Security.Cryptography;
using Ludo.GameServer.Zone;
using Ludo.Protocol;
using Microsoft.Extensions.Options;

namespace Ludo.GameServer.Economy.Commands;

/// <summary>The wheel: the server draws the segment, pays its prize and keeps the cooldown.</summary>
public sealed class SpinWheelCommand(IEconomyStore store, IOptionsMonitor<EconomyOptions> options, ProfilePusher pusher) : EconomyCommand
{
    public override string Command => "control.spin_wheel";

    public override async Task HandleAsync(ExtensionRequest request, CancellationToken cancellationToken)
    {
        var settings = options.CurrentValue;
        // The upper bound is exclusive, so this gives 0 to 7, matching the eight prizes that
        // EconomyOptions.Fault demands.
        var segment = RandomNumberGenerator.GetInt32(EconomyOptions.WheelSegments);
        var prize = settings.Wheel[segment];
        // The draw comes before the cooldown check, so a refused spin simply discards its prize.
        var spin = await store.SpinAsync(request.Session.UserId, prize, settings.SpinCooldown, cancellationToken).ConfigureAwait(false);
        var next = spin.NextSpinAt.ToUnixTimeMilliseconds();
        if (!spin.Paid)
        {
            Fail(request, new ServerObject().PutLong("next_spin_at", next));
            return;
        }
        Reply(request, new ServerObject().PutInt("segment", segment).PutInt("coins", prize).PutLong("next_spin_at", next));
        await pusher.PushAsync(request.Session.UserId, collectable: true, cancellationToken).ConfigureAwait(false);
        pusher.ShowCollect(request.Session, prize);
    }
}
