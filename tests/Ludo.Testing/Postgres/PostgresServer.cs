using System.Diagnostics;
using System.Security.Cryptography;
using Ludo.Testing.Server;
using Npgsql;

namespace Ludo.Testing.Postgres;

/// <summary>
/// One private, throw-away PostgreSQL server for this test process: its own folder under the temp path, 127.0.0.1
/// on a port the system chose (and a unix socket in that folder), a password of its own. Test runs side by side
/// (other projects, other checkouts) never share a port or a folder. Stopped when the process ends; a watch
/// started beside it stops it and removes the folder when the process dies without ending cleanly.
/// Missing PostgreSQL fails the tests with a message, it never skips them.
/// </summary>
public sealed class PostgresServer
{
    private const string User = "ludo";
    private const int StartAttempts = 5;
    private static readonly TimeSpan s_commandTimeout = TimeSpan.FromSeconds(60);
    private static readonly Lazy<Task<PostgresServer>> s_processServer = new(StartForProcessAsync);
    private static int s_databases;

    private readonly string _folder;
    private readonly string _binaries;
    private readonly string? _runAs;
    private readonly string _password;

    private PostgresServer(string folder, string binaries, string? runAs, string password, int port)
    {
        _folder = folder;
        _binaries = binaries;
        _runAs = runAs;
        _password = password;
        Port = port;
    }

    /// <summary>The port on 127.0.0.1 the server listens on.</summary>
    public int Port { get; }

    /// <summary>The folder that holds the server's unix socket (a Host value Npgsql understands).</summary>
    public string SocketFolder => _folder;

    /// <summary>The server of this test process, started on first use and stopped when the process ends.</summary>
    public static Task<PostgresServer> ForProcessAsync() => s_processServer.Value;

    /// <summary>
    /// A server of the caller's alone, for a test that takes the database away (<see cref="Stop"/>); stopped when
    /// the process ends if the test did not.
    /// </summary>
    public static Task<PostgresServer> StartOwnAsync() => StartForProcessAsync();

    /// <summary>A connection string to the server's maintenance database, for tests that manage databases themselves.</summary>
    public string AdminConnectionString => ConnectionStringFor("postgres");

    /// <summary>Creates an empty database of its own (for one test class) and returns its connection string.</summary>
    public async Task<string> CreateDatabaseAsync()
    {
        // The name is made here from digits and letters only: CREATE DATABASE takes no bound parameter.
        var name = $"ludo_{Interlocked.Increment(ref s_databases)}_{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4))}";
        await using (var connection = new NpgsqlConnection(AdminConnectionString))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE \"{name}\"", connection);
            await create.ExecuteNonQueryAsync();
        }

        return ConnectionStringFor(name);
    }

    private string ConnectionStringFor(string database) => new NpgsqlConnectionStringBuilder
    {
        Host = "127.0.0.1",
        Port = Port,
        Username = User,
        Password = _password,
        Database = database,
    }.ConnectionString;

    private static async Task<PostgresServer> StartForProcessAsync()
    {
        var server = await Task.Run(Start);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => server.Stop();
        return server;
    }

    private static PostgresServer Start()
    {
        var binaries = FindBinaries() ?? throw new InvalidOperationException(
            "PostgreSQL is not installed; the store tests need it (scripts/test.sh installs the Debian package postgresql).");
        // PostgreSQL refuses to run as root, so as root the server runs as the postgres user, which owns the folder.
        var runAs = Environment.UserName == "root" ? "postgres" : null;
        var folder = Directory.CreateTempSubdirectory("ludo-pg-").FullName;
        if (runAs is not null)
        {
            Run("chown", [runAs, folder]);
        }

        var password = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        var passwordFile = Path.Combine(folder, "password");
        File.WriteAllText(passwordFile, password);
        if (runAs is not null)
        {
            Run("chown", [runAs, passwordFile]);
        }

        var data = Path.Combine(folder, "data");
        RunAs(runAs, Path.Combine(binaries, "initdb"),
            ["-D", data, "-U", User, "--pwfile", passwordFile, "-A", "scram-sha-256", "-E", "UTF8", "--no-sync", "--locale=C"]);
        File.Delete(passwordFile);

        // A free port can be taken between the probe and the server's bind; a few tries with fresh ports cover it.
        for (var attempt = 1; ; attempt++)
        {
            var port = LoopbackPorts.Free();
            var server = new PostgresServer(folder, binaries, runAs, password, port);
            if (server.TryStartOn(data, port))
            {
                server.WatchForProcessDeath();
                return server;
            }

            if (attempt == StartAttempts)
            {
                var log = File.Exists(server.LogPath) ? File.ReadAllText(server.LogPath) : "(no log)";
                throw new InvalidOperationException($"PostgreSQL did not start in {folder}:\n{log}");
            }
        }
    }

    private string LogPath => Path.Combine(_folder, "server.log");

    private string DataPath => Path.Combine(_folder, "data");

    private bool TryStartOn(string data, int port)
    {
        // Durability is not wanted from a throw-away server: without fsync the tests run at memory speed.
        var options = string.Join(' ',
            $"-p {port}",
            "-c listen_addresses=127.0.0.1",
            $"-k {_folder}",
            "-c max_connections=300",
            "-c fsync=off",
            "-c synchronous_commit=off",
            "-c full_page_writes=off");
        var exit = RunAs(_runAs, Path.Combine(_binaries, "pg_ctl"),
            ["-D", data, "-o", options, "-l", LogPath, "-w", "-t", "60", "start"], throwOnFailure: false);
        return exit == 0;
    }

    /// <summary>
    /// A shell, detached from this process and its process group, that waits for this process to end and then
    /// stops the server and removes the folder. It ends by itself once that is done; after a clean stop it finds
    /// no server and only removes what is left.
    /// </summary>
    private void WatchForProcessDeath()
    {
        var stop = StopCommandLine();
        var script = $"while kill -0 {Environment.ProcessId} 2>/dev/null; do sleep 1; done; {stop}; rm -rf '{_folder}'";
        // The outer shell lets go of this process's pipes before it forks the watch, so waiting for it ends at once.
        Run("bash", ["-c", "exec </dev/null >/dev/null 2>&1; setsid -f bash -c \"$0\"", script]);
    }

    private string StopCommandLine()
    {
        var pgCtl = $"'{Path.Combine(_binaries, "pg_ctl")}' -D '{DataPath}' -m immediate -w -t 30 stop";
        return _runAs is null ? pgCtl : $"runuser -u {_runAs} -- {pgCtl}";
    }

    /// <summary>Stops the server at once (as a crash of the database would) and removes its folder.</summary>
    public void Stop()
    {
        if (File.Exists(Path.Combine(DataPath, "postmaster.pid")))
        {
            RunAs(_runAs, Path.Combine(_binaries, "pg_ctl"), ["-D", DataPath, "-m", "immediate", "-w", "-t", "30", "stop"], throwOnFailure: false);
        }

        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // The watch removes what a running server still held.
        }
    }

    private static string? FindBinaries()
    {
        const string Root = "/usr/lib/postgresql";
        if (!Directory.Exists(Root))
        {
            return null;
        }

        return Directory.GetDirectories(Root)
            .Select(folder => (folder, version: int.TryParse(Path.GetFileName(folder), out var v) ? v : -1))
            .Where(candidate => File.Exists(Path.Combine(candidate.folder, "bin", "pg_ctl")))
            .OrderByDescending(candidate => candidate.version)
            .Select(candidate => Path.Combine(candidate.folder, "bin"))
            .FirstOrDefault();
    }

    private static int RunAs(string? user, string program, IReadOnlyList<string> arguments, bool throwOnFailure = true) =>
        user is null
            ? Run(program, arguments, throwOnFailure)
            : Run("runuser", ["-u", user, "--", program, .. arguments], throwOnFailure);

    private static int Run(string program, IReadOnlyList<string> arguments, bool throwOnFailure = true)
    {
        var start = new ProcessStartInfo(program, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            // The postgres user may not enter the test's folder; the temp path it can.
            WorkingDirectory = Path.GetTempPath(),
        };
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_commandTimeout))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{program} did not finish within {s_commandTimeout}.");
        }

        if (throwOnFailure && process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed ({process.ExitCode}):\n{output.Result}{errors.Result}");
        }

        return process.ExitCode;
    }
}
