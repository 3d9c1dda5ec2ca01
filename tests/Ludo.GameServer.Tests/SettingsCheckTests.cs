/*
 * Checks the server's settings at two levels: the Fault method of each options class, and the
 * start of a whole server. Faults binds a configuration to the four options classes and returns
 * one entry per section, null where the section passes. The theory feeds it one bad value at a
 * time, the next test feeds it the shipped file and then an empty configuration, and the last one
 * shows that a fault reaches the start as an OptionsValidationException.
 */
using Ludo.GameServer.Economy;
using Ludo.GameServer.Hosting;
using Ludo.GameServer.Table;
using Ludo.Testing.Server;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Options;

namespace Ludo.GameServer.Tests;

/// <summary>Settings the server cannot run with stop it at start, naming the setting, instead of failing on every connection or table.</summary>
public class SettingsCheckTests
{
    [Theory]
    [InlineData("GameServer:Host", "localhost")]
    [InlineData("GameServer:GamePort", "70000")]
    [InlineData("GameServer:Zone", " ")]
    [InlineData("GameServer:MaxFrameBytes", "0")]
    [InlineData("GameServer:MaxFrameBytes", "2000000")]
    [InlineData("GameServer:MaxFrameDepth", "0")]
    [InlineData("GameServer:MaxFrameDepth", "100000")]
    [InlineData("GameServer:OutgoingQueueFrames", "0")]
    [InlineData("GameServer:MessagesPerSecond", "-1")]
    [InlineData("GameServer:GuestSignUpsPerMinute", "0")]
    [InlineData("GameServer:LoginTimeout", "00:00:00")]
    [InlineData("GameServer:ReconnectGrace", "-00:00:01")]
    [InlineData("GameServer:ReconnectGrace", "60.00:00:00")]
    [InlineData("GameServer:ReplayFrames", "-1")]
    [InlineData("GameServer:StartingCoins", "-5")]
    [InlineData("GameServer:MinimumClientVersion", "one")]
    [InlineData("Tables:EntryFees:0", "0")]
    [InlineData("Tables:PrivateJoinFailuresPerMinute", "-1")]
    [InlineData("Tables:MaxTimeouts", "0")]
    [InlineData("Tables:TurnTime", "00:00:00")]
    [InlineData("Tables:TurnTime", "60.00:00:00")]
    [InlineData("Tables:CountDown", "-00:00:01")]
    [InlineData("Tables:ResultHold", "50.00:00:00")]
    [InlineData("Tables:StoreRetryLongest", "00:00:00")]
    [InlineData("Tokens:Issuer", "")]
    [InlineData("Tokens:IdTokenLifetime", "00:00:00")]
    [InlineData("Tokens:RefreshTokenLifetime", "10675199.00:00:00")]
    [InlineData("Tokens:ClockSkew", "-00:00:01")]
    [InlineData("Tokens:ClockSkew", "2.00:00:00")]
    [InlineData("Economy:SpinCooldown", "10675199.00:00:00")]
    public void A_setting_the_server_cannot_run_with_is_named_by_its_check(string key, string value)
    {
        // The part before the first colon picks the entry to look at, so "Tables:EntryFees:0"
        // reads the Tables fault.
        var section = key[..key.IndexOf(':', StringComparison.Ordinal)];
        // The configuration holds only this key, so every other setting keeps its default and
        // cannot be the cause of the fault.
        var fault = Faults(new ConfigurationBuilder().AddInMemoryCollection([new(key, value)]).Build())[section];

        Assert.NotNull(fault);
        // The second part is the setting's own name: "Tables:EntryFees:0" must give a fault that
        // mentions EntryFees, without the index.
        Assert.Contains(key.Split(':')[1], fault, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_and_the_default_settings_pass_their_checks()
    {
        // A missing file throws here; if it were optional, the test would quietly check the
        // defaults twice.
        var shipped = new ConfigurationBuilder().AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: false).Build();

        Assert.All(Faults(shipped).Values, Assert.Null);
        Assert.All(Faults(new ConfigurationBuilder().Build()).Values, Assert.Null);
    }

    [Fact]
    public async Task A_server_with_a_setting_it_cannot_run_with_does_not_start()
    {
        var refused = await Assert.ThrowsAsync<OptionsValidationException>(() =>
            RunningServer.StartAsync(new Dictionary<string, string?> { ["GameServer:OutgoingQueueFrames"] = "0" }));

        Assert.Contains("OutgoingQueueFrames", refused.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Get returns null for a section with no values, and a new options object then stands in with
    /// its defaults. The right-hand side also runs when a bound section passes, so an entry is null
    /// only if the defaults pass as well.
    /// </summary>
    private static Dictionary<string, string?> Faults(IConfiguration configuration) => new()
    {
        ["GameServer"] = configuration.GetSection(GameServerOptions.Section).Get<GameServerOptions>()?.Fault() ?? new GameServerOptions().Fault(),
        ["Tables"] = configuration.GetSection(TableOptions.Section).Get<TableOptions>()?.Fault() ?? new TableOptions().Fault(),
        ["Tokens"] = configuration.GetSection(TokenOptions.Section).Get<TokenOptions>()?.Fault() ?? new TokenOptions().Fault(),
        ["Economy"] = configuration.GetSection(EconomyOptions.Section).Get<EconomyOptions>()?.Fault() ?? new EconomyOptions().Fault(),
    };
}
