using System.Diagnostics;
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Ludo.Testing.Server;

namespace Ludo.EndToEnd.Tests.Faults;

/// <summary>
/// The server program with its SQLite file on a small tmpfs the test mounts, filled to the last byte: a result's
/// payout, a boot collection and a wheel's reward each fail cleanly (the players are told, nothing is half-written,
/// the file passes SQLite's integrity check), and once space is freed the held payout lands without a restart, play
/// goes on and the books add up.
/// </summary>
public sealed class FullDiskTests
{
    private const int Boot = 100;
    private const string TableFailed = "This table had to close. Any entry fee it took is given back.";
    private const string ResultNotYetSaved = "This hand is over, but its result could not be saved yet. The winner gets the pot as soon as it is.";

    [Fact]
    public async Task Coin_changes_on_a_full_disk_fail_cleanly_and_play_goes_on_once_space_is_freed()
    {
        using var disk = SmallDisk.Mount("4m");
        await using var server = await ChildProcessServer.StartAsync(
            new Dictionary<string, string> { ["Tables:CountDown"] = "00:00:01", ["Tables:StoreRetryLongest"] = "00:00:01" },
            databaseFolder: disk.Path);
        await using var winner = await server.LoginPlayerAsync("Asha");
        await using var leaver = await server.LoginPlayerAsync("Ravi");
        await using var first = await server.LoginPlayerAsync("Meera");
        await using var second = await server.LoginPlayerAsync("Kiran");
        var before = await server.TotalsAsync();
        await SeatAsync(winner, leaver);
        await winner.WaitForPhaseAsync("Running");

        disk.Fill();

        // The hand's result: the one left wins, and the payout cannot be written.
        await leaver.Client.SendAsync(FrameKind.LeaveRoom, new ServerObject().PutUtfString(FrameKeys.Room, winner.Room!));
        Assert.Equal(ResultNotYetSaved, (await winner.WaitForResponseAsync("error")).GetUtfString("message"));
        // A new table's boot collection.
        await SeatAsync(first, second);
        Assert.Equal(TableFailed, (await first.WaitForResponseAsync("error")).GetUtfString("message"));
        Assert.Equal(TableFailed, (await second.WaitForResponseAsync("error")).GetUtfString("message"));
        // A reward.
        await first.SendAsync("control.spin_wheel", room: "The Lobby");
        Assert.NotNull(await first.WaitForResponseAsync("error"));

        Assert.Equal("ok", server.IntegrityCheck());
        var full = await server.TotalsAsync();
        Assert.Equal(before.Created, full.Created);
        Assert.Equal(before.InPlay, full.InPlay);
        var stuck = Assert.Single(await server.OpenPotsAsync());
        Assert.Equal(2 * Boot, stuck.Pot);

        disk.Free();

        // The server has kept trying the payout: it lands, and the winner in the lobby is told the new balance.
        await winner.WaitForAsync(frame => TableClient.IsResponse(frame, "sync_profile")
            && frame.Body.GetServerObject(FrameKeys.Parameters)!.GetInt("coins") == 1000 + Boot);
        Assert.Empty(await server.OpenPotsAsync());
        await server.WaitForLineAsync($"paying out hand {stuck.HandId} of table {stuck.TableName} went through");
        await SeatAsync(first, second);
        await first.WaitForPhaseAsync("Running");
        Assert.Equal(1000 - Boot, first.Mine.GetInt("chips"));
        await first.SendAsync("control.spin_wheel", room: "The Lobby");
        var spin = await first.WaitForResponseAsync("spin_wheel");
        Assert.False(spin.GetBool("fail"));
        var freed = await server.TotalsAsync();
        Assert.Equal(before.Created + spin.GetInt("coins"), freed.Created);
        Assert.Equal(freed.Created, freed.InPlay);

        // Nothing is left for the next start to give back.
        await server.KillAsync();
        await server.RestartAsync();
        var restarted = await server.TotalsAsync();
        Assert.Equal(freed.Created, restarted.InPlay);
        Assert.Empty(await server.OpenPotsAsync());
        Assert.DoesNotContain(server.Lines, line => line.Contains($"Refunded hand {stuck.HandId} ", StringComparison.Ordinal));
        Assert.Equal("ok", server.IntegrityCheck());
    }

    private static async Task SeatAsync(TableClient one, TableClient other)
    {
        foreach (var player in new[] { one, other })
        {
            var room = player.Room;
            await player.JoinPublicAsync(Boot, 2);
            await player.WaitForAsync(frame => frame.Kind == FrameKind.RoomJoin && player.Room is not null && player.Room != room);
        }
    }

    /// <summary>A tmpfs of its own, mounted for the test and unmounted after it, which the test can fill to the last byte.</summary>
    private sealed class SmallDisk : IDisposable
    {
        private readonly string _filler;

        private SmallDisk(string path)
        {
            Path = path;
            _filler = System.IO.Path.Combine(path, "filler");
        }

        public string Path { get; }

        /// <exception cref="InvalidOperationException">The system refused the mount (the test needs root, or a container that allows it).</exception>
        public static SmallDisk Mount(string size)
        {
            var path = Directory.CreateTempSubdirectory("ludo-small-disk-").FullName;
            var (code, said) = Run("mount", "-t", "tmpfs", "-o", $"size={size},mode=700", "tmpfs", path);
            if (code != 0)
            {
                Directory.Delete(path);
                throw new InvalidOperationException(
                    $"A {size} tmpfs could not be mounted at {path} (mount said: {said.Trim()}); this test needs root, or a container that allows tmpfs mounts, and has not run.");
            }
            return new SmallDisk(path);
        }

        /// <summary>Writes a file until the file system takes not one byte more.</summary>
        public void Fill()
        {
            using var file = new FileStream(_filler, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
            foreach (var chunk in new[] { 64 * 1024, 4096, 1 })
            {
                var bytes = new byte[chunk];
                try
                {
                    while (true)
                    {
                        file.Write(bytes);
                    }
                }
                catch (IOException)
                {
                    // This size no longer fits; a smaller one may.
                }
            }
        }

        public void Free() => File.Delete(_filler);

        public void Dispose()
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            var (code, said) = Run("umount", Path);
            if (code == 0)
            {
                Directory.Delete(Path);
            }
            else
            {
                throw new InvalidOperationException($"The tmpfs at {Path} could not be unmounted: {said.Trim()}");
            }
        }

        private static (int Code, string Said) Run(string program, params string[] arguments)
        {
            var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }
            using var process = Process.Start(start)!;
            var said = process.StandardError.ReadToEnd() + process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, said);
        }
    }
}
