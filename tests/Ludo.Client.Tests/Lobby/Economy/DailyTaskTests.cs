/*
 * Plays the server's side of the daily tasks: `OpenWithTasks` opens the screen, waits for its
 * request and answers with the `Tasks` JSON. The tests then read the rows by path, where Task0 to
 * Task2 follow the order of that list. They cover what each state displays, what a tap on Collect
 * sends, and where the button of an unfinished task leads.
 */
using Lobby;
using Ludo.Protocol;
using Platform.UI;

namespace Ludo.Client.Tests.Lobby.Economy;

/// <summary>The daily tasks as the server lists them: one control per state, and one collect command per tap.</summary>
[Collection(SharedContextsCollection.Name)]
public sealed class DailyTaskTests : IDisposable
{
    /// <summary>
    /// The three entries are one of each state: unfinished, completed but not collected, and
    /// collected. The first also carries markup, to show that descriptions are not interpreted.
    /// </summary>
    private const string Tasks = """
        [{"taskKey":"play_3","description":"Play 3 online games <size=300>now</size>","progress":1,"completed":false,"collected":false,"reward":100,"target":3},
         {"taskKey":"win_1","description":"Win 1 online game","progress":1,"completed":true,"collected":false,"reward":200,"target":1},
         {"taskKey":"spin_1","description":"Spin the wheel once","progress":1,"completed":true,"collected":true,"reward":50,"target":1}]
        """;

    private readonly EconomyLobby _lobby = new();

    public void Dispose() => _lobby.Dispose();

    private bool Shown(string path) => _lobby.Find(path).ActiveSelf;

    private void OpenWithTasks()
    {
        _lobby.Tap("DailyTasksButton");
        // Answering only after the request was sent keeps the exchange in the order a real server
        // would follow.
        _lobby.WaitForSent("control.get_daily_task");
        _lobby.Respond("get_daily_task", new ServerObject().PutUtfString("value", Tasks));
    }

    [Fact]
    public void Each_task_shows_the_one_control_of_its_state_and_the_servers_text_as_written()
    {
        OpenWithTasks();

        Assert.Equal("The Lobby", _lobby.Sent("control.get_daily_task")[0].Room?.Name);
        var open = "DailyTaskManager/Content/Task0";
        Assert.Equal("Play 3 online games <size=300>now</size>", _lobby.TextOf($"{open}/Description"));
        Assert.False(_lobby.Get<Text>($"{open}/Description").RichText);
        Assert.Equal("1/3", _lobby.TextOf($"{open}/Progress"));
        Assert.Equal("Win 100\n<size=30>Coins", _lobby.TextOf($"{open}/Reward"));
        Assert.Equal((true, false, false), (Shown($"{open}/CompleteNow"), Shown($"{open}/Collect"), Shown($"{open}/Redeemed")));

        var done = "DailyTaskManager/Content/Task1";
        Assert.Equal((false, true, false), (Shown($"{done}/CompleteNow"), Shown($"{done}/Collect"), Shown($"{done}/Redeemed")));
        // Completing a task is not enough to swap the reward for the thumb; that happens once it
        // is collected, as Task2 shows.
        Assert.Equal((true, false), (Shown($"{done}/Reward"), Shown($"{done}/Thumb")));

        var paid = "DailyTaskManager/Content/Task2";
        Assert.Equal((false, false, true), (Shown($"{paid}/CompleteNow"), Shown($"{paid}/Collect"), Shown($"{paid}/Redeemed")));
        Assert.Equal((false, true), (Shown($"{paid}/Reward"), Shown($"{paid}/Thumb")));
        // The collected row also has a different background from the one still waiting to be
        // collected.
        Assert.Equal("panel", _lobby.Get<Image>(paid).Sprite.Name);
        Assert.Equal("input", _lobby.Get<Image>(done).Sprite.Name);
    }

    [Fact]
    public void Collecting_sends_one_command_per_tap_and_the_servers_new_list_replaces_the_old()
    {
        OpenWithTasks();

        _lobby.Tap("DailyTaskManager/Content/Task1/Collect");
        // The second tap comes before the server has answered, which is when a duplicate command
        // could slip out.
        _lobby.Tap("DailyTaskManager/Content/Task1/Collect");
        var collect = _lobby.WaitForSent("control.collect_task_reward");
        // Requests wait for a token from another thread, so half a second gives a second command
        // time to appear before the count is checked.
        _lobby.RunFor(0.5);

        Assert.Single(_lobby.Sent("control.collect_task_reward"));
        Assert.Equal("win_1", collect.Parameters.GetUtfString("taskKey"));
        Assert.Equal("The Lobby", collect.Room?.Name);

        // Matching on the reward of 200 flips win_1 alone; play_3 is also uncollected but has a
        // reward of 100.
        _lobby.Respond("get_daily_task", new ServerObject().PutUtfString("value", Tasks.Replace("\"collected\":false,\"reward\":200", "\"collected\":true,\"reward\":200", StringComparison.Ordinal)));
        _lobby.Step(EconomyLobby.Frame);
        // Replaced rows may remain as children until their destruction is carried out, so they are
        // left out of the count.
        Assert.Equal(3, _lobby.Find("DailyTaskManager/Content").Children.Count(child => !child.IsDestroyPending));
        Assert.True(Shown("DailyTaskManager/Content/Task1/Redeemed"));
    }

    [Fact]
    public void The_button_of_an_open_task_leads_to_the_online_tables()
    {
        OpenWithTasks();

        _lobby.Tap("DailyTaskManager/Content/Task0/CompleteNow");

        Assert.True(_lobby.Find("UIPlayOnline").ActiveSelf);
        Assert.False(_lobby.Find("DailyTaskManager").ActiveSelf);
    }
}
