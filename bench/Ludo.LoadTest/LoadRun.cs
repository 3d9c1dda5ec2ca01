/*
 * Drives a load run from start to exit code. RunAsync picks or starts the server, gathers one
 * token per bot, optionally begins a soak, and hands over to PlayAsync, which logs the bots in,
 * waits for the end of play and closes down. Two helper loops run beside the bots, one prompting
 * each bot's own checks and one sampling the server's heap. Bots and reports share one tally, and
 * the closing steps depend on their order: stop new sends, measure the server, cancel the helpers,
 * cancel the bots, then print.
 */
using System.Diagnostics;
using System.Net;
using Ludo.BenchHost;

namespace Ludo.LoadTest;

/// <summary>
/// One run: the server (ours in a child process, or one already on this machine), the bots' sign-ins, the bots
/// logging in at a bounded pace, play until the time or the number of games is reached, then the figures.
/// Everything is on loopback and stops by itself: the setup, the play and the closing each have a limit.
/// </summary>
internal static class LoadRun
{
    /// <summary>
    /// Upper bound on logins in flight, not on connections: a bot gives up its place once its login
    /// task completes and then stays connected.
    /// </summary>
    private const int ConnectingAtOnce = 200;
    private static readonly TimeSpan s_setupLimit = TimeSpan.FromMinutes(5);
    private static readonly TimeSpan s_closeLimit = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan s_watch = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan s_sample = TimeSpan.FromSeconds(1);

    /// <returns>0 when no bot met an error and every soak check held, 1 otherwise.</returns>
    public static async Task<int> RunAsync(LoadOptions options)
    {
        OpenFiles.Require(options.Bots);
        // One deadline covers the whole run: with 60 s of play it is 5 min + 1 min + 30 s, so 6
        // min 30 s.
        using var limit = new CancellationTokenSource(s_setupLimit + options.Duration + s_closeLimit);
        var tally = new LoadTally();
        var setup = Stopwatch.StartNew();
        ServerProcess? own = null;
        try
        {
            IPEndPoint server;
            IReadOnlyList<string> tokens;
            if (options.Server is { } external)
            {
                server = external;
                tokens = await GuestSignUps.SignUpAsync(options.SignIn!, options.Bots, limit.Token);
            }
            else
            {
                // The 10 minutes on top exceed the 30 s the run's own deadline allows for closing,
                // so tokens outlive the run.
                var lifetime = s_setupLimit + options.Duration + TimeSpan.FromMinutes(10);
                // Exactly one of the two counts is non-zero: either the child makes the guests
                // itself, or it must admit that many sign-ups over HTTP.
                own = await OwnServer.StartAsync(options.GuestSignUp ? 0 : options.Bots, options.GuestSignUp ? options.Bots : 0, lifetime, limit.Token);
                server = new IPEndPoint(IPAddress.Loopback, own.GamePort);
                tokens = options.GuestSignUp ? await GuestSignUps.SignUpAsync(own.Http, options.Bots, limit.Token) : own.Tokens;
            }
            LoadReport.Header(options, server, own is not null, setup.Elapsed);
            SoakWatch? soak = null;
            if (options.Soak)
            {
                // The soak reads its starting coins before PlayAsync creates a bot, because the
                // final audit is measured against that baseline.
                soak = new SoakWatch(options, own?.DatabasePath ?? options.Database!, own);
                await soak.StartAsync(limit.Token);
            }
            return await PlayAsync(options, server, tokens, tally, own, soak, limit.Token);
        }
        finally
        {
            // The child server is disposed here even when setup or play throws; PlayAsync still
            // needs it alive for its last measure and the soak's verdict.
            if (own is not null)
            {
                await own.DisposeAsync();
            }
        }
    }

    private static async Task<int> PlayAsync(LoadOptions options, IPEndPoint server, IReadOnlyList<string> tokens, LoadTally tally, ServerProcess? own, SoakWatch? soak, CancellationToken limit)
    {
        var join = TableFrames.JoinPublic(options.Fee, options.Seats);
        // With a second node, odd-numbered bots connect there and even-numbered ones to the first,
        // so 5 bots split 3 and 2. The index also seeds the bot.
        var bots = tokens.Select((token, i) => new Bot(i % 2 == 1 && options.SecondNode is { } second ? second : server, token, options, join, tally, seed: i)).ToArray();
        // Bots and helpers have separate sources so the helpers can be cancelled first, yet both
        // also stop when the overall limit expires.
        using var stopBots = CancellationTokenSource.CreateLinkedTokenSource(limit);
        using var stopHelpers = CancellationTokenSource.CreateLinkedTokenSource(limit);
        var peak = new PeakMemory();
        var sampler = own is null ? Task.CompletedTask : SampleAsync(own, peak, stopHelpers.Token);
        var watcher = WatchAsync(bots, stopHelpers.Token);

        var loggingIn = Stopwatch.StartNew();
        var running = new List<Task>(bots.Length);
        using (var gate = new SemaphoreSlim(ConnectingAtOnce))
        {
            foreach (var bot in bots)
            {
                await gate.WaitAsync(limit);
                running.Add(bot.RunAsync(stopBots.Token));
                // The place is released however the login ends, as the continuation runs on
                // success, fault or cancellation; otherwise failed logins would use up the gate
                // and stall the loop.
                _ = bot.LoggedIn.ContinueWith(_ => gate.Release(), TaskScheduler.Default);
            }
            // Play is timed only after every login task has completed; a faulted one rethrows here
            // and ends the run.
            await Task.WhenAll(bots.Select(bot => bot.LoggedIn)).WaitAsync(limit);
        }
        LoadReport.LoggedIn(bots.Length, loggingIn.Elapsed);

        var playing = Stopwatch.StartNew();
        var memory = soak?.WatchMemoryAsync(options.Duration, stopHelpers.Token) ?? Task.CompletedTask;
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(100));
        // The conditions are polled every 100 ms, so play can overrun the duration slightly, and
        // the finished games can pass the requested number.
        while (playing.Elapsed < options.Duration && (options.Games is not { } games || tally.GamesFinished < games))
        {
            await timer.WaitForNextTickAsync(limit);
        }
        tally.Stopping = true;
        // Taken before the server is measured, so the time of a full collection does not lower the
        // commands per second.
        var played = playing.Elapsed;
        // Measured with every connection still open and every table still there.
        var end = own is null ? (ServerMemory?)null : await own.MeasureAsync(collect: true, limit);
        await stopHelpers.CancelAsync();
        await stopBots.CancelAsync();
        // Waits for bots and helpers together, for at most 30 s, after which a TimeoutException
        // ends the run without figures.
        await Task.WhenAll(running.Append(sampler).Append(watcher).Append(memory)).WaitAsync(s_closeLimit, limit);
        LoadReport.Figures(options, tally, played, bots.Length, own?.Started, peak, end);
        var failed = soak is null ? [] : await soak.FinishAsync(tally, end, limit);
        // Any counted error fails the run even if all soak checks held; entries in the tally's
        // events do not.
        return tally.Errors.Count == 0 && failed.Count == 0 ? 0 : 1;
    }

    private static async Task WatchAsync(Bot[] bots, CancellationToken stop)
    {
        using var timer = new PeriodicTimer(s_watch);
        try
        {
            while (await timer.WaitForNextTickAsync(stop))
            {
                // One timestamp serves the whole pass, so every bot is checked against the same
                // moment.
                var now = Stopwatch.GetTimestamp();
                foreach (var bot in bots)
                {
                    bot.Check(now);
                }
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
    }

    private static async Task SampleAsync(ServerProcess own, PeakMemory peak, CancellationToken stop)
    {
        using var timer = new PeriodicTimer(s_sample);
        try
        {
            while (await timer.WaitForNextTickAsync(stop))
            {
                // Sampling does not force a collection, unlike the closing measure, so these
                // readings may include garbage.
                peak.Add(await own.MeasureAsync(collect: false, stop));
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
    }
}
