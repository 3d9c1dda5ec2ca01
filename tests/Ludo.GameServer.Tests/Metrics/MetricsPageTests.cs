using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Ludo.Testing.Server;

namespace Ludo.GameServer.Tests.Metrics;

/// <summary>The Prometheus page as a scraper reads it over loopback.</summary>
/// <remarks>
/// The exporter listens to every meter of the server's name in the process, so these tests run alone, after the
/// others: a server of another test playing at the same time would add to the figures read here.
/// </remarks>
[Collection(MetricsPageCollection.Name)]
public partial class MetricsPageTests
{
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task The_page_shows_the_tables_turns_connections_and_refusals_of_a_hand_being_played()
    {
        await using var server = await RunningServer.StartAsync(TableGame.Settings());
        await using var game = await TableGame.SeatAsync(server, 2);
        await game.CountDownAsync();
        var holder = game.Due()!;
        await game.Players.Single(player => player != holder).RollAsync();
        await holder.RollAsync();
        await game.Observer.WaitForUserUpdateAsync(holder.UserId, "diceRoll");

        var page = await PageWhereAsync(server, text => Figure(text, "ludo_commands_refused_total", "reason=\"not_your_turn\"") == 1);

        Assert.Equal(1, Figure(page, "ludo_tables", "phase=\"Running\""));
        Assert.Equal(0, Figure(page, "ludo_tables", "phase=\"Stop\""));
        Assert.Equal(2, Figure(page, "ludo_connections_current", ""));
        Assert.Equal(2, Figure(page, "ludo_connections_opened_total", ""));
        Assert.Equal(1, Figure(page, "ludo_turn_latency_seconds_count", "step=\"roll\""));
        Assert.Equal(2, Figure(page, "ludo_ledger_changes_total", "reason=\"boot\""));
        Assert.Equal(200, Figure(page, "ludo_ledger_coins_total", "reason=\"boot\""));
        Assert.NotNull(Figure(page, "dotnet_gc_collections_total", ""));
        // Players are known by nothing on this page.
        foreach (var player in game.Players)
        {
            Assert.DoesNotContain(player.UserId, page, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task A_server_with_metrics_off_has_no_page()
    {
        await using var server = await RunningServer.StartAsync(new Dictionary<string, string?> { ["Metrics:Enabled"] = "false" });

        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync("/metrics")).StatusCode);
    }

    /// <summary>The page once <paramref name="wanted"/> holds; the exporter may answer a scrape from a copy a moment old.</summary>
    private static async Task<string> PageWhereAsync(RunningServer server, Func<string, bool> wanted)
    {
        var deadline = DateTime.UtcNow + s_patience;
        while (true)
        {
            var response = await server.Http.GetAsync("/metrics");
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            var page = await response.Content.ReadAsStringAsync();
            if (wanted(page) || DateTime.UtcNow > deadline)
            {
                Assert.True(wanted(page), page);
                return page;
            }
            await Task.Delay(50);
        }
    }

    /// <summary>The value of the first sample of <paramref name="name"/> whose labels contain <paramref name="label"/>; null when none.</summary>
    private static double? Figure(string page, string name, string label)
    {
        foreach (Match sample in SampleLine().Matches(page))
        {
            if (sample.Groups["name"].Value == name && sample.Groups["labels"].Value.Contains(label, StringComparison.Ordinal))
            {
                return double.Parse(sample.Groups["value"].Value, CultureInfo.InvariantCulture);
            }
        }
        return null;
    }

    [GeneratedRegex(@"^(?<name>[a-zA-Z_:][a-zA-Z0-9_:]*)(\{(?<labels>[^}]*)\})? (?<value>\S+)", RegexOptions.Multiline)]
    private static partial Regex SampleLine();
}
