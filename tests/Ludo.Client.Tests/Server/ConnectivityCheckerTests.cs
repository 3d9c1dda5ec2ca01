/*
 * Runs the connectivity checker in a headless host against scripted health answers, and records
 * each announcement in a list. Time moves only when the host steps, so outages of a minute or more
 * pass without real waiting. The announcement event is static and the login service is a
 * singleton, so the constructor hooks into both and Dispose has to undo it, or one test would
 * reach into the next.
 */
using Common;
using Ludo.Client.Tests.Lobby.SignIn;
using Platform;
using Platform.Scenes;

namespace Ludo.Client.Tests.Server;

/// <summary>The probe of our server's health address: its announcements, its retries that never give up, and the reconnect it starts.</summary>
[Collection(SharedContextsCollection.Name)]
public sealed class ConnectivityCheckerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptedHealth _health = new();
    private readonly InMemoryClients _clients = new();
    private readonly List<bool> _announced = [];
    /// <summary>
    /// Kept in a field so that Dispose can remove the very delegate that was added.
    /// </summary>
    private readonly EventHandler<ConnectivityEventArgs> _listener;

    public ConnectivityCheckerTests()
    {
        Contexts.sharedInstance.Reset();
        LoginConnectionService.Singleton.Initialize(Contexts.sharedInstance);
        LoginConnectionService.Singleton.ClientFactory = _clients;
        _listener = (_, change) => _announced.Add(change.IsConnected);
        InternetConnectivityChecker.ConnectivityChangeEvent += _listener;
    }

    public void Dispose()
    {
        InternetConnectivityChecker.ConnectivityChangeEvent -= _listener;
        LoginConnectionService.Singleton.Reset();
        LoginConnectionService.Singleton.ClientFactory = null;
        _host.Dispose();
        Contexts.sharedInstance.Reset();
    }

    [Fact]
    public void Failed_probes_are_announced_once_and_retried_every_second_then_slower_but_never_given_up()
    {
        _health.Answers = Enumerable.Repeat(false, 70).ToList();
        var checker = Start();

        // A probe takes about 1.02 s, so ten end near 10.2 s and the eleventh would end near 11.2
        // s; at 10.5 s the count must be ten.
        _host.RunFor(10.5);
        Assert.Equal([false], _announced);
        Assert.Equal(10, checker.count);

        // Each probe takes a second and the frame it is answered in.
        while (checker.count < InternetConnectivityChecker.FastProbes)
        {
            // Stops the loop with a clear message if the checker gives up probing, which would
            // otherwise leave it running forever.
            Assert.True(_host.Time < 70, $"only {checker.count} probes in 70 s");
            _host.Step(1f / 60f);
        }

        // Stops half a second short of the slow interval, where no new probe may have been
        // counted; the further second then crosses it. Three more intervals add three probes.
        _host.RunFor(InternetConnectivityChecker.SlowProbeSeconds - 0.5);
        Assert.Equal(InternetConnectivityChecker.FastProbes, checker.count);
        _host.RunFor(1);
        Assert.Equal(InternetConnectivityChecker.FastProbes + 1, checker.count);
        _host.RunFor(InternetConnectivityChecker.SlowProbeSeconds * 3 + 0.5);
        Assert.Equal(InternetConnectivityChecker.FastProbes + 4, checker.count);
        Assert.Equal([false], _announced);
    }

    [Fact]
    public void A_probe_that_succeeds_again_is_announced_and_connects_the_lost_connection_once()
    {
        LoginConnectionService.Singleton.Login("id-1");
        var server = _clients.Latest;
        // The connection is lost before the checker starts, so there is something to reconnect.
        // Login made the first connect, and the recovery makes the second.
        server.Lose("gone");
        _health.Answers = [false, false, true];

        var checker = Start();
        _host.RunFor(3.5);

        Assert.Equal([false, true], _announced);
        // Counts the two failed probes only; the third succeeded and did not add to it.
        Assert.Equal(2, checker.count);
        Assert.Equal(2, server.ConnectCount);
        Assert.True(server.IsConnected);

        // A fourth probe succeeds as well, but the state has not changed, so it must not connect
        // again.
        checker.CheckInternet();
        _host.RunFor(2);
        Assert.Equal(2, server.ConnectCount);
        Assert.Equal(4, _health.Asked);
    }

    private InternetConnectivityChecker Start()
    {
        var holder = new SceneObject("Checker");
        // The probe is set in the callback of AddComponent, so it is in place before the step
        // below runs the component.
        var checker = holder.AddComponent<InternetConnectivityChecker>(c => c.probe = _health);
        _host.Step(0);
        return checker;
    }

    private sealed class ScriptedHealth : IServiceHealth
    {
        public List<bool> Answers { get; set; } = [];

        public int Asked { get; private set; }

        public Task<bool> IsAvailableAsync(TimeSpan timeout, CancellationToken cancellationToken = default)
        {
            // Once the list is used up its last answer repeats; an empty list answers false.
            var answer = Asked < Answers.Count ? Answers[Asked] : Answers.LastOrDefault();
            Asked++;
            return Task.FromResult(answer);
        }
    }
}
