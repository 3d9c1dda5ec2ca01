/*
 * Turns the command line into one LoadOptions and hands it to the caller's run delegate, whose
 * result becomes the exit code. Each option's parser checks its own value, and the validators in
 * Build check which options may stand together; an error from either keeps the run from starting.
 * Read is therefore reached only with accepted values, and adds the defaults that depend on
 * whether a server was named. A new option has to be declared, listed in Build and copied in Read
 * to have an effect.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Net;

namespace Ludo.LoadTest;

/// <summary>The load tool's options, each declared once here and read in <see cref="Read"/>.</summary>
internal static class LoadCommandLine
{
    private const int MostBots = 15_000;

    /// <summary>
    /// A default does not pass through the custom parser, so whoever changes one here or below must
    /// keep it within the range by hand.
    /// </summary>
    private static readonly Option<int> s_bots = new("--bots")
    {
        Description = $"Bot clients to start (1 to {MostBots}).",
        DefaultValueFactory = _ => 40,
        CustomParser = r => Whole(r, 1, MostBots),
    };

    /// <summary>
    /// The range alone would let 3 through, so the pattern admits only 2 and 4. For 5, Whole has
    /// already added an error and returned 0, which fails the pattern too.
    /// </summary>
    private static readonly Option<int> s_seats = new("--seats")
    {
        Description = "Seats of the tables the bots join: 2 or 4.",
        DefaultValueFactory = _ => 4,
        CustomParser = r => Whole(r, 2, 4) is var seats and (2 or 4) ? seats : Refuse(r, "expected 2 or 4"),
    };

    private static readonly Option<int> s_fee = new("--fee")
    {
        Description = "The entry fee the bots ask for; the server decides whether it offers it.",
        DefaultValueFactory = _ => 100,
        CustomParser = r => Whole(r, 1, int.MaxValue),
    };

    private static readonly Option<int> s_seconds = new("--seconds")
    {
        Description = "How long the bots play once all are logged in (1 to 3600).",
        DefaultValueFactory = _ => 20,
        CustomParser = r => Whole(r, 1, 3600),
    };

    /// <summary>
    /// Has no default on purpose of the null: left out, it sets no limit and only the time ends the
    /// run.
    /// </summary>
    private static readonly Option<int?> s_games = new("--games")
    {
        Description = "Stop sooner, once this many games have reached their result.",
        CustomParser = r => Whole(r, 1, int.MaxValue),
    };

    /// <summary>
    /// Left out it is null, which Read and the validators take as a run on our own server.
    /// </summary>
    private static readonly Option<IPEndPoint?> s_server = new("--server")
    {
        Description = "Play on a server already running on this machine (a loopback HOST:PORT) instead of starting our own.",
        HelpName = "HOST:PORT",
        CustomParser = ParseServer,
    };

    private static readonly Option<IPEndPoint?> s_secondNode = new("--second-node")
    {
        Description = "Another node of --server's cluster (a loopback HOST:PORT): every other bot plays through it.",
        HelpName = "HOST:PORT",
        CustomParser = ParseServer,
    };

    private static readonly Option<Uri?> s_signIn = new("--sign-in")
    {
        Description = "The sign-in service of --server (default: port 8080 of its host).",
        HelpName = "URL",
        CustomParser = ParseSignIn,
    };

    private static readonly Option<bool> s_guests = new("--guests")
    {
        Description = "Sign the bots up as guests over HTTP on our own server too, instead of minting their tokens in it.",
    };

    /// <summary>
    /// At 0 the bot sends within the same call that chose the command, without a timer in between.
    /// </summary>
    private static readonly Option<int> s_think = new("--think")
    {
        Description = "Milliseconds a bot waits before each roll and move (0: answers at once).",
        DefaultValueFactory = _ => 0,
        CustomParser = r => Whole(r, 0, 14_000),
    };

    private static readonly Option<bool> s_randomToken = new("--random-token")
    {
        Description = "Move a random hinted token instead of the first.",
    };

    private static readonly Option<bool> s_soak = new("--soak")
    {
        Description = "Also check that no table stalls, the server's live memory stays flat after the warm-up and the coins add up; exit 1 on any failed check.",
    };

    private static readonly Option<int> s_warmUp = new("--warm-up")
    {
        Description = "Seconds of play before a soak's first memory measure (default 60).",
        DefaultValueFactory = _ => 60,
        CustomParser = r => Whole(r, 0, 3600),
    };

    private static readonly Option<int> s_memoryGrowth = new("--memory-growth")
    {
        Description = "Percent the server's live heap may grow in a soak from the warm-up to the end (default 10).",
        DefaultValueFactory = _ => 10,
        CustomParser = r => Whole(r, 0, 1000),
    };

    private static readonly Option<int> s_stuckAfter = new("--stuck-after")
    {
        Description = "Seconds without a frame for a table's players, before its result, that count it as stuck (default 60).",
        DefaultValueFactory = _ => 60,
        CustomParser = r => Whole(r, 5, 3600),
    };

    /// <summary>
    /// Only turned into a path here; whether the file exists is not checked at this point.
    /// </summary>
    private static readonly Option<FileInfo?> s_database = new("--database")
    {
        Description = "The SQLite file of --server, read (read-only) for a soak's coin audit.",
        HelpName = "PATH",
    };

    public static RootCommand Build(Func<LoadOptions, Task<int>> run)
    {
        var root = new RootCommand("Bot clients that play whole Ludo games against the game server on loopback, and the figures they measure.")
        {
            s_bots, s_seats, s_fee, s_seconds, s_games, s_server, s_secondNode, s_signIn, s_guests, s_think, s_randomToken,
            s_soak, s_warmUp, s_memoryGrowth, s_stuckAfter, s_database,
        };
        // GetResult is null for an option that was not given. That holds because --server and its
        // companions have no defaults; a default on --server would make these checks pass without
        // it.
        root.Validators.Add(result =>
        {
            if (result.GetResult(s_secondNode) is not null && result.GetResult(s_server) is null)
            {
                result.AddError("--second-node belongs to --server: the first node of the same cluster.");
            }
            if (result.GetResult(s_signIn) is not null && result.GetResult(s_server) is null)
            {
                result.AddError("--sign-in belongs to --server; our own server's sign-in is found by itself.");
            }
            if (result.GetResult(s_database) is not null && result.GetResult(s_server) is null)
            {
                result.AddError("--database belongs to --server; our own server's file is found by itself.");
            }
            if (result.GetValue(s_soak) && result.GetResult(s_server) is not null && result.GetResult(s_database) is null)
            {
                result.AddError("--soak on --server needs its --database for the coin audit.");
            }
        });
        root.SetAction((result, _) => run(Read(result)));
        return root;
    }

    /// <summary>
    /// The result must come from the command made by Build, as the values are looked up by the
    /// option objects held here.
    /// </summary>
    public static LoadOptions Read(ParseResult result)
    {
        var server = result.GetValue(s_server);
        return new LoadOptions
        {
            Bots = result.GetValue(s_bots),
            Seats = result.GetValue(s_seats),
            Fee = result.GetValue(s_fee),
            Duration = TimeSpan.FromSeconds(result.GetValue(s_seconds)),
            Games = result.GetValue(s_games),
            Server = server,
            SecondNode = result.GetValue(s_secondNode),
            SignIn = server is null ? null : result.GetValue(s_signIn) ?? new Uri($"http://{server.Address}:8080"),
            GuestSignUp = result.GetValue(s_guests) || server is not null,
            Think = TimeSpan.FromMilliseconds(result.GetValue(s_think)),
            RandomToken = result.GetValue(s_randomToken),
            Soak = result.GetValue(s_soak),
            WarmUp = TimeSpan.FromSeconds(result.GetValue(s_warmUp)),
            MemoryGrowth = result.GetValue(s_memoryGrowth) / 100.0,
            StuckAfter = TimeSpan.FromSeconds(result.GetValue(s_stuckAfter)),
            Database = result.GetValue(s_database)?.FullName,
        };
    }

    /// <summary>
    /// Accepts digits only: a sign, a space or a thousands separator is refused, and so is a number
    /// too large for an int, such as 3000000000. Both bounds are allowed values. Anything but a
    /// single token counts as empty text and is refused with the same message.
    /// </summary>
    private static int Whole(ArgumentResult result, int least, int most)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= least && value <= most
            ? value
            : Refuse(result, $"expected a whole number from {least} to {most}, got '{text}'");
    }

    /// <summary>
    /// Records the error under the option's own name, as in "--bots: ...". The 0 only lets it stand
    /// in an expression and is no usable value. The cast requires an argument that belongs to an
    /// option.
    /// </summary>
    private static int Refuse(ArgumentResult result, string why)
    {
        result.AddError($"{((OptionResult)result.Parent!).Option.Name}: {why}.");
        return 0;
    }

    // The tool loads only this machine: any other address is refused, not resolved.
    private static IPEndPoint? ParseServer(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        // The last colon separates the port, as an IPv6 host has colons of its own: "[::1]:9933"
        // gives host "::1" and port 9933. Without a colon the host stays empty and is refused.
        var colon = text.LastIndexOf(':');
        var host = colon > 0 ? text[..colon].Trim('[', ']') : "";
        var address = host == "localhost" ? IPAddress.Loopback : IPAddress.TryParse(host, out var parsed) ? parsed : null;
        // The port range is checked here because 70000 is a valid int, but the IPEndPoint
        // constructor would throw on it.
        if (address is null || !IPAddress.IsLoopback(address)
            || !int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
        {
            result.AddError($"--server: expected a loopback HOST:PORT such as 127.0.0.1:9933, got '{text}'.");
            return null;
        }
        return new IPEndPoint(address, port);
    }

    private static Uri? ParseSignIn(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        // Relative addresses, https and hosts other than loopback are all refused; the scheme test
        // also stops file paths that parse as absolute URIs.
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp || !uri.IsLoopback)
        {
            result.AddError($"--sign-in: expected a loopback http:// address such as http://127.0.0.1:8080, got '{text}'.");
            return null;
        }
        return uri;
    }
}
