using Ludo.BenchHost;
using Ludo.NetworkBench;
using static Ludo.NetworkBench.Figures;

// Usage: Ludo.NetworkBench [round-trip] [round trips] [payload characters]
//        Ludo.NetworkBench sign-ins [guests] [requests in flight]
//        Ludo.NetworkBench idle [connections]
//        Ludo.NetworkBench economy [clients] [seconds] [server cpu, -1 for none]
var mode = args.Length > 0 && !char.IsAsciiDigit(args[0][0]) ? args[0] : "round-trip";
var rest = mode == "round-trip" && args.Length > 0 && char.IsAsciiDigit(args[0][0]) ? args : args.Skip(1).ToArray();
switch (mode)
{
    case "round-trip":
        await RoundTripBench.RunAsync(Argument(rest, 0, 5000, 100, 100_000), Argument(rest, 1, 64, 0, 60_000));
        break;
    case "sign-ins":
        await SignInBench.RunAsync(Argument(rest, 0, 2000, 10, 100_000), Argument(rest, 1, 16, 1, 256));
        break;
    case "idle":
        await IdleConnectionsBench.RunAsync(Argument(rest, 0, 10_000, 1, 15_000));
        break;
    case "economy":
        await EconomyBench.RunAsync(Argument(rest, 0, 16, 1, 1000), Argument(rest, 1, 10, 1, 120), Argument(rest, 2, -1, -1, 4096));
        break;
    case "economy-server":
        // No starting coins: the prize of one spin cannot buy the unlock the mix asks for, so every unlock stays refused.
        await ChildServer.RunAsync(Argument(rest, 0, 16, 1, 1000), new Dictionary<string, string?> { ["GameServer:StartingCoins"] = "0" });
        break;
    case "idle-server":
        await IdleServer.RunAsync(Argument(rest, 0, 10_000, 1, 15_000));
        break;
    default:
        Console.Error.WriteLine($"Unknown mode {mode}: round-trip, sign-ins, idle or economy.");
        return 2;
}
return 0;
