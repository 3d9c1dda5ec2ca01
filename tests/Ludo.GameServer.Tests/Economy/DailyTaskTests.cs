/*
 * Tests the daily tasks over the real protocol: how play and spins move their progress, and how a
 * reward is collected. An EconomyPlayer sends the commands, and balances are read straight from
 * the account store, so a payment is checked apart from what the server tells the client. Line
 * turns a task into one short string for comparison, and CompletedAsync waits for progress that is
 * recorded after a hand ends. The abstract class holds the tests, and the two sealed classes at
 * the end run them on SQLite and on PostgreSQL.
 */
using System.Diagnostics;
using System.Text.Json;
using Ludo.GameServer.Tests.Store;
using Ludo.Protocol;
using Ludo.Testing;
using Ludo.Testing.Server;

namespace Ludo.GameServer.Tests.Economy;

/// <summary>Runs on every database the store runs on.</summary>
public abstract class DailyTaskTests(StoreBackend backend)
{
    [Fact]
    public async Task A_new_player_sees_the_servers_tasks_none_started_and_cannot_collect_any()
    {
        await using var server = await EconomyServer.StartAsync(backend);
        await using var player = await EconomyPlayer.SignInAsync(server);

        var tasks = await player.ListAsync("control.get_daily_task");
        // The task exists but is not completed; the next request names a key that is not in the
        // list. Both must be refused whatever reward the client claims, leaving the balance at
        // 1000.
        var refused = await player.AskAsync("control.collect_task_reward", new ServerObject().PutUtfString("taskKey", "win_1").PutInt("reward", 200));
        var unknown = await player.AskAsync("control.collect_task_reward", new ServerObject().PutUtfString("taskKey", "free_money").PutInt("reward", 5000));

        // Compares the order of the tasks as well as their content.
        Assert.Equal(["play_3:0/3:100", "win_1:0/1:200", "win_coins_1000:0/1000:300", "spin_1:0/1:50"], tasks.Select(Line));
        Assert.All(tasks, task => Assert.False(task.GetProperty("completed").GetBoolean() || task.GetProperty("collected").GetBoolean()));
        Assert.Equal(("win_1", true), (refused.GetUtfString("taskKey"), refused.GetBool("fail")));
        Assert.True(unknown.GetBool("fail"));
        Assert.Equal(1000, await player.BalanceAsync());
    }

    [Fact]
    public async Task A_won_hand_completes_the_win_task_whose_server_reward_is_paid_once_that_day_and_the_next_day_starts_anew()
    {
        await using var server = await EconomyServer.StartAsync(backend);
        await using var game = await TableGame.SeatAsync(server, 2);
        await game.CountDownAsync();
        await game.PlayToResultAsync();
        // The winner is read from the variables the observer received, since the test does not
        // decide who wins.
        var winner = game.Players.Single(player => game.Observer.VariablesOf(player.UserId).GetBool("winner"));
        var loser = game.Players.Single(player => player != winner);
        var winnerEconomy = EconomyPlayer.Of(server, winner);
        var loserEconomy = EconomyPlayer.Of(server, loser);
        // Must come before the other progress checks: it waits until the hand has been counted,
        // and those checks read only once.
        var wonTask = await CompletedAsync(winnerEconomy, "win_1");
        // Taken after the hand but before collecting, so the reward is the only difference
        // expected later.
        var balance = await winnerEconomy.BalanceAsync();

        Assert.Equal("win_1:1/1:200", Line(wonTask));
        Assert.Equal("play_3:1/3:100", Line(await winnerEconomy.TaskAsync("play_3")));
        Assert.Equal("play_3:1/3:100", Line(await loserEconomy.TaskAsync("play_3")));
        Assert.Equal("win_1:0/1:200", Line(await loserEconomy.TaskAsync("win_1")));
        // The one won hand moves this task by 200 coins, not by 1, because its target is an
        // amount.
        Assert.Equal("win_coins_1000:200/1000:300", Line(await winnerEconomy.TaskAsync("win_coins_1000")));

        // Claims 100,000, but the answer, the dialog and the balance must all show the server's
        // 200.
        var collected = await winnerEconomy.AskAsync("control.collect_task_reward", new ServerObject().PutUtfString("taskKey", "win_1").PutInt("reward", 100_000));
        var list = await winnerEconomy.NextAsync("get_daily_task");
        var profile = await winnerEconomy.NextAsync("sync_profile");
        var dialog = await winnerEconomy.NextAsync("show_collect");
        // The second collection is refused, yet a fresh task list is still sent, still marked as
        // collected.
        var again = await winnerEconomy.AskAsync("control.collect_task_reward", new ServerObject().PutUtfString("taskKey", "win_1"));
        var listAfterRefusal = await winnerEconomy.NextAsync("get_daily_task");
        var loserTry = await loserEconomy.AskAsync("control.collect_task_reward", new ServerObject().PutUtfString("taskKey", "win_1"));

        Assert.Equal(("win_1", 200), (collected.GetUtfString("taskKey"), collected.GetInt("coins")));
        Assert.True(TaskIn(list, "win_1").GetProperty("collected").GetBoolean());
        Assert.Equal((balance + 200, true), (profile.GetInt("coins"), profile.GetBool("collectable")));
        Assert.Equal(200, dialog.GetInt("coins"));
        Assert.True(again.GetBool("fail"));
        Assert.True(TaskIn(listAfterRefusal, "win_1").GetProperty("collected").GetBoolean());
        Assert.True(loserTry.GetBool("fail"));
        Assert.Equal(balance + 200, await winnerEconomy.BalanceAsync());

        // The win and its collection belong to the previous day, so the same task must read 0/1
        // and uncollected.
        EconomyServer.NextDay(server);
        var nextDay = await winnerEconomy.TaskAsync("win_1");
        Assert.Equal("win_1:0/1:200", Line(nextDay));
        Assert.False(nextDay.GetProperty("collected").GetBoolean());
    }

    [Fact]
    public async Task A_spin_completes_the_spin_task()
    {
        await using var server = await EconomyServer.StartAsync(backend);
        await using var player = await EconomyPlayer.SignInAsync(server);

        await player.AskAsync("control.spin_wheel");
        // Read after the spin, so that whatever the wheel paid does not disturb the check for the
        // 50 coins.
        var afterSpin = await player.BalanceAsync();
        await player.AskAsync("control.collect_task_reward", new ServerObject().PutUtfString("taskKey", "spin_1"));

        Assert.Equal("spin_1:1/1:50", Line(await player.TaskAsync("spin_1")));
        Assert.Equal(afterSpin + 50, await player.BalanceAsync());
    }

    /// <summary>
    /// Gives key:progress/target:reward, so "win_1:1/1:200" is a finished task worth 200 coins.
    /// </summary>
    private static string Line(JsonElement task) =>
        $"{task.GetProperty("taskKey").GetString()}:{task.GetProperty("progress").GetInt64()}/{task.GetProperty("target").GetInt64()}:{task.GetProperty("reward").GetInt32()}";

    /// <summary>
    /// Clone is needed because the element would otherwise belong to the document, which is
    /// disposed on return. Single throws if the key is missing or listed twice.
    /// </summary>
    private static JsonElement TaskIn(ServerObject list, string taskKey)
    {
        using var json = JsonDocument.Parse(list.GetUtfString("value")!);
        return json.RootElement.EnumerateArray().Single(task => task.GetProperty("taskKey").GetString() == taskKey).Clone();
    }

    // Polled with a deadline: the table counts the hand just after it publishes the result.
    private static async Task<JsonElement> CompletedAsync(EconomyPlayer player, string taskKey)
    {
        var waited = Stopwatch.StartNew();
        while (true)
        {
            var task = await player.TaskAsync(taskKey);
            // At the deadline the unfinished task is returned rather than an exception thrown, so
            // the caller's assertion shows the progress reached.
            if (task.GetProperty("completed").GetBoolean() || waited.Elapsed > Eventually.Deadline)
            {
                return task;
            }
            await System.Threading.Tasks.Task.Delay(10);
        }
    }
}

/// <summary>
/// The test runner skips the abstract base, so the inherited tests run only through a concrete
/// class for each backend.
/// </summary>
public sealed class SqliteDailyTaskTests() : DailyTaskTests(StoreBackend.Sqlite);

public sealed class PostgresDailyTaskTests() : DailyTaskTests(StoreBackend.Postgres);
