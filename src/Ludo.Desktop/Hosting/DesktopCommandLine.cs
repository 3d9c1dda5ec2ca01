/*
 * Turns the command line into a DesktopOptions. Build gathers the options into a root command with
 * a validator and an action, and Parse runs it over the arguments. Parsers attached to single
 * options convert and check their own text, then the validator checks options against each other
 * and against the disk. When there are no errors, the action calls Read and passes the result to
 * the run callback. A parser that fails adds an error and returns a filler value, which the action
 * does not get to see.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// The desktop program's options. Each option is declared once here and read in <see cref="Read"/>;
/// a new option is one more field, one more line in <see cref="Build"/> and one in <see cref="Read"/>.
/// </summary>
internal static class DesktopCommandLine
{
    private static readonly Option<int?> s_frames = new("--frames")
    {
        Description = "Stop after this many frames.",
        CustomParser = r => Positive(r),
    };

    // Every option that takes values also accepts none, so that the parser never swallows the option
    // after it as its value (the validator below refuses the empty ones with a plain message instead).
    private static readonly Option<string?> s_screenshot = new("--screenshot")
    {
        Description = "Save the last frame as a PNG file before stopping.",
        Arity = ArgumentArity.ZeroOrOne,
    };

    private static readonly Option<string?> s_scene = new("--scene")
    {
        Description = "Open this scene first, by name (for example Gallery).",
        Arity = ArgumentArity.ZeroOrOne,
    };

    /// <summary>
    /// Without the option, the window takes the size of the game's canvas.
    /// </summary>
    private static readonly Option<WindowSize> s_size = new("--size")
    {
        Description = "Window size in pixels, as WIDTHxHEIGHT.",
        HelpName = "WIDTHxHEIGHT",
        DefaultValueFactory = _ => new WindowSize(DesktopOptions.CanvasWidth, DesktopOptions.CanvasHeight),
        CustomParser = ParseSize,
    };

    private static readonly Option<float> s_timeScale = new("--time-scale")
    {
        Description = "Run the game clock this many times faster than real time.",
        DefaultValueFactory = _ => 1f,
        CustomParser = ParseTimeScale,
    };

    private static readonly Option<int?> s_benchFrames = new("--bench-frames")
    {
        Description = "Measure this many frames of the scene, then the same frames through a least-work drawing loop, and print both.",
        CustomParser = r => Positive(r),
    };

    private static readonly Option<int?> s_robots = new("--robots")
    {
        Description = "Open a table against robots with this many seats (2 or 4), the player in the first.",
        CustomParser = SeatCount,
    };

    /// <summary>
    /// Names can follow one another after a single option. Zero names are let through the parser,
    /// so that CheckPlayers can refuse them with its own message.
    /// </summary>
    private static readonly Option<string[]> s_passAndPlay = new("--pass-and-play")
    {
        Description = "Open a pass-and-play table for these players (2 or 4 names, in seat order).",
        AllowMultipleArgumentsPerToken = true,
        Arity = ArgumentArity.ZeroOrMore,
    };

    private static readonly Option<Offline.RobotSpeed?> s_robotSpeed = new("--robot-speed")
    {
        Description = "How long robots think before a roll and a move: normal (2 s) or fast.",
        HelpName = "normal|fast",
        CustomParser = ParseRobotSpeed,
    };

    private static readonly Option<int[]> s_dice = new("--dice")
    {
        Description = "Faces the offline die shows first, in order, as 6,1,5 (for demonstrations and tests).",
        HelpName = "FACES",
        CustomParser = ParseDice,
    };

    private static readonly Option<string?> s_artSheet = new("--art-sheet")
    {
        Description = "Paint every sprite onto one PNG file and stop, without opening a window.",
        Arity = ArgumentArity.ZeroOrOne,
    };

    /// <summary>
    /// Gateways may come in one value or several: a:1,b:2 and two separate --server options give
    /// the same list.
    /// </summary>
    private static readonly Option<ServerAddress[]> s_server = new("--server")
    {
        Description = "Play online on the game server at HOST:PORT instead of the one in the settings; more gateways of one "
            + "server (the nodes of a cluster) are given as a comma list or by repeating it, and tried in order when one stops answering.",
        HelpName = "HOST:PORT",
        Arity = ArgumentArity.OneOrMore,
        CustomParser = ParseServers,
    };

    private static readonly Option<Uri[]> s_signIn = new("--sign-in")
    {
        Description = "The server's sign-in address (http://HOST:PORT), one per --server gateway in the same order; by default port 8080 of each gateway's host.",
        HelpName = "URL",
        Arity = ArgumentArity.OneOrMore,
        CustomParser = ParseSignIns,
    };

    private static readonly Option<bool> s_offline = new("--offline")
    {
        Description = "Play offline only: open the lobby without signing in or starting a server.",
    };

    /// <summary>The lowest entry fee the server offers.</summary>
    public const int DefaultBoot = 100;

    private static readonly Option<int?> s_online = new("--online")
    {
        Description = "After sign-in, open a public online table with this many seats (2 or 4) instead of the lobby.",
        CustomParser = SeatCount,
    };

    /// <summary>
    /// No default is declared here; Read fills in DefaultBoot. That way CheckOnlineTable can tell a
    /// fee that was typed from one that was not.
    /// </summary>
    private static readonly Option<int?> s_boot = new("--boot")
    {
        Description = $"The entry fee of the --online table or the created --private room (default {DefaultBoot}).",
        HelpName = "N",
        CustomParser = r => Positive(r),
    };

    private static readonly Option<string?> s_private = new("--private")
    {
        Description = "After sign-in, join the private room with this six-digit code (with --create: create it).",
        HelpName = "CODE",
    };

    private static readonly Option<bool> s_create = new("--create")
    {
        Description = "Create the --private room instead of joining it.",
    };

    /// <summary>
    /// The callback's return value becomes the result of invoking the command. The options are
    /// static, so Build, the checks and Read all look values up by the same objects.
    /// </summary>
    public static RootCommand Build(Func<DesktopOptions, int> run)
    {
        var root = new RootCommand("Ludo: the board game in a desktop window.")
        {
            s_frames, s_screenshot, s_scene, s_size, s_timeScale, s_benchFrames, s_robots, s_passAndPlay, s_artSheet, s_robotSpeed, s_dice,
            s_server, s_signIn, s_offline, s_online, s_boot, s_private, s_create,
        };
        // Runs during parsing, before the action. Each check adds its own errors, so several
        // mistakes can be reported together.
        root.Validators.Add(result =>
        {
            CheckPngFile(result, s_screenshot);
            CheckPngFile(result, s_artSheet);
            // GetResult says whether the option was typed and GetValue what it holds. Both are
            // needed to tell a bare --scene from no --scene at all.
            if (result.GetResult(s_scene) is not null && string.IsNullOrEmpty(result.GetValue(s_scene)))
            {
                result.AddError("--scene: expected the name of a scene after it.");
            }
            // Checked only when typed, because an absent option would count as zero names and be
            // refused.
            if (result.GetResult(s_passAndPlay) is not null)
            {
                CheckPlayers(result);
            }
            CheckOnlineTable(result);
            CheckGateways(result);
        });
        root.SetAction(result => run(Read(result)));
        return root;
    }

    /// <summary>Parses the command line; a mistake is said in one line on the error stream, without the whole help.</summary>
    public static ParseResult Parse(RootCommand root, IReadOnlyList<string> args)
    {
        var result = root.Parse(args);
        // The parser sets this action when it has found errors. Turning off the help leaves just
        // the messages.
        if (result.Action is ParseErrorAction error)
        {
            error.ShowHelp = false;
        }
        return result;
    }

    private static void CheckPlayers(CommandResult result)
    {
        var names = result.GetValue(s_passAndPlay) ?? [];
        // This option takes any number of values, so a mistyped option after the names can end up
        // among them; the '--' test catches that. The first bad name is reported, and the count is
        // then not judged.
        if (names.FirstOrDefault(n => n.StartsWith("--", StringComparison.Ordinal) || string.IsNullOrWhiteSpace(n)) is { } bad)
        {
            result.AddError($"--pass-and-play: a player's name is not empty and does not start with '--', got '{bad}'.");
        }
        else if (names.Length is not (2 or 4))
        {
            result.AddError($"--pass-and-play: expected 2 or 4 names, got {names.Length}.");
        }
        // Stands apart from the name checks, so this clash is reported even when the names are
        // wrong too.
        if (result.GetResult(s_robots) is not null)
        {
            result.AddError("--robots and --pass-and-play choose two different tables; give one of them.");
        }
    }

    private static void CheckGateways(CommandResult result)
    {
        // Counted from the tokens: a value that failed to parse has its own message already.
        if (result.GetResult(s_signIn) is not { } signInResult)
        {
            return;
        }
        var signIns = ListedCount(signInResult.Tokens);
        // Without --server there is one gateway, the one in the settings, so exactly one sign-in
        // address fits. For example, --server a:1,b:2 with a single address is refused as 1 for 2.
        var servers = result.GetResult(s_server) is { } serverResult ? ListedCount(serverResult.Tokens) : 1;
        if (signIns != servers)
        {
            result.AddError($"--sign-in: one sign-in address per --server gateway, in the same order; got {signIns} for {servers}.");
        }
    }

    private static void CheckOnlineTable(CommandResult result)
    {
        // Presence is what counts here, even if the value failed to parse, so a bad seat count
        // does not also set off the message about --boot.
        var online = result.GetResult(s_online) is not null;
        var privateRoom = result.GetResult(s_private) is not null;
        var code = result.GetValue(s_private);
        // The code stays text, so leading zeros survive: 012345 is a valid code. IsAsciiDigit
        // refuses digits of other scripts, which IsDigit would accept.
        if (privateRoom && (code is not { Length: 6 } || !code.All(char.IsAsciiDigit)))
        {
            result.AddError($"--private: a private room's code is six digits, got '{code}'.");
        }
        if (online && privateRoom)
        {
            result.AddError("--online and --private choose two different tables; give one of them.");
        }
        // A switch has no value to get wrong, so its value is read directly.
        if (result.GetValue(s_create) && !privateRoom)
        {
            result.AddError("--create makes a private room: give its code with --private.");
        }
        if (result.GetResult(s_boot) is not null && !online && !privateRoom)
        {
            result.AddError("--boot is the entry fee of an --online table or a --private room: give one of them.");
        }
        // Any of these three makes the game offline, so each of them clashes with an online table.
        var offline = result.GetValue(s_offline) || result.GetResult(s_robots) is not null || result.GetResult(s_passAndPlay) is not null;
        if ((online || privateRoom) && offline)
        {
            result.AddError("--online and --private play on the server; they do not go with --offline, --robots or --pass-and-play.");
        }
    }

    /// <summary>A picture file the program will write: named, a PNG, in a folder that is there.</summary>
    private static void CheckPngFile(CommandResult result, Option<string?> option)
    {
        // An option that was not typed has nothing to check. The tests below run from the most
        // basic mistake to the most specific, and one at most is reported.
        if (result.GetResult(option) is null)
        {
            return;
        }
        var path = result.GetValue(option);
        if (string.IsNullOrEmpty(path))
        {
            result.AddError($"{option.Name}: expected a PNG file name after it.");
        }
        else if (Directory.Exists(path))
        {
            // Tested before the file ending, so that a folder whose own name ends in .png is still
            // recognised as a folder.
            result.AddError($"{option.Name}: '{path}' is a folder; give a file in it, such as '{Path.Combine(path, "frame.png")}'.");
        }
        else if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            result.AddError($"{option.Name}: the file is written as a PNG, so its name ends in .png; got '{path}'.");
        }
        else if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder && !Directory.Exists(folder))
        {
            // The path is made absolute first, so a bare file name is checked against the current
            // folder.
            result.AddError($"{option.Name}: the folder '{folder}' does not exist.");
        }
    }

    /// <summary>A window size, shown in the help as it is typed.</summary>
    private readonly record struct WindowSize(int Width, int Height)
    {
        public override string ToString() => $"{Width}x{Height}";
    }

    /// <summary>
    /// Runs from the action, after parsing and validation have passed, so the values are used
    /// without further checks.
    /// </summary>
    public static DesktopOptions Read(ParseResult result)
    {
        var (width, height) = result.GetValue(s_size);
        // List options are null when not typed rather than an empty array, so the program can tell
        // "not given" from a list.
        return new DesktopOptions
        {
            Frames = result.GetValue(s_frames),
            Screenshot = result.GetValue(s_screenshot),
            Scene = result.GetValue(s_scene),
            WindowWidth = width,
            WindowHeight = height,
            TimeScale = result.GetValue(s_timeScale),
            BenchFrames = result.GetValue(s_benchFrames),
            Robots = result.GetValue(s_robots),
            PassAndPlay = result.GetResult(s_passAndPlay) is null ? null : result.GetValue(s_passAndPlay),
            ArtSheet = result.GetValue(s_artSheet),
            RobotSpeed = result.GetValue(s_robotSpeed),
            Dice = result.GetResult(s_dice) is null ? null : result.GetValue(s_dice),
            Servers = result.GetResult(s_server) is null ? null : result.GetValue(s_server),
            SignIns = result.GetResult(s_signIn) is null ? null : result.GetValue(s_signIn),
            Offline = result.GetValue(s_offline),
            OnlineSeats = result.GetValue(s_online),
            Boot = result.GetValue(s_boot) ?? DefaultBoot,
            PrivateCode = result.GetValue(s_private),
            CreatePrivate = result.GetValue(s_create),
        };
    }

    /// <summary>
    /// Shared by the options that take a count or an amount. An option without a value is read as
    /// empty text and refused with the same message.
    /// </summary>
    private static int? Positive(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // NumberStyles.None allows digits alone, so -5, +5 and 1,000 are refused. Zero fails the
        // second test, and 2147483648 fails because it overflows an int.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0)
        {
            return value;
        }

        result.AddError($"{result.Argument.Name}: expected a whole number from 1 to {int.MaxValue}, got '{text}'.");
        return null;
    }

    private static int? SeatCount(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // The text itself is compared, so 02 or a 2 with a space is refused, and the int.Parse
        // below cannot fail.
        if (text is "2" or "4")
        {
            return int.Parse(text, CultureInfo.InvariantCulture);
        }

        result.AddError($"{result.Argument.Name}: a table has 2 or 4 seats, got '{text}'.");
        return null;
    }

    private static Offline.RobotSpeed? ParseRobotSpeed(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // Matched by exact case: Fast is refused.
        switch (text)
        {
            case "normal":
                return Offline.RobotSpeed.Normal;
            case "fast":
                return Offline.RobotSpeed.Fast;
            default:
                result.AddError($"--robot-speed: expected normal or fast, got '{text}'.");
                return null;
        }
    }

    private static int[] ParseDice(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        var faces = text.Split(',');
        // Each piece must be exactly one character from 1 to 6, so 6,1,5 passes while 6,,1 and 12
        // do not. Empty text splits into one empty piece and is refused as well.
        if (faces.All(f => f is ['1' or '2' or '3' or '4' or '5' or '6']))
        {
            // Subtracting '0' turns the digit character into its number: '6' gives 6.
            return [.. faces.Select(f => f[0] - '0')];
        }

        result.AddError($"--dice: expected die faces 1 to 6 separated by commas, got '{text}'.");
        return [];
    }

    /// <summary>Every value of the option's occurrences, each split at its commas.</summary>
    private static IEnumerable<string> ListedValues(ArgumentResult result) =>
        result.Tokens.SelectMany(token => token.Value.Split(','));

    /// <summary>
    /// Splits in the same way as ListedValues, so the count agrees with the number of values the
    /// parsers go through, empty pieces included.
    /// </summary>
    private static int ListedCount(IReadOnlyList<System.CommandLine.Parsing.Token> tokens) => tokens.Sum(token => token.Value.Split(',').Length);

    private static ServerAddress[] ParseServers(ArgumentResult result)
    {
        var addresses = new List<ServerAddress>();
        foreach (var text in ListedValues(result))
        {
            // The last colon is the one before the port, since an IPv6 host has colons of its own:
            // [::1]:7000 gives host ::1 and port 7000.
            var colon = text.LastIndexOf(':');
            // A colon in first place would mean an empty host. The port must be plain digits, and
            // the host must look like a name or an IP address; it is not looked up.
            if (colon > 0
                && int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is > 0 and <= 65535
                && Uri.CheckHostName(text[..colon].Trim('[', ']')) != UriHostNameType.Unknown)
            {
                // The brackets belong to the written form of an IPv6 address, so the stored host
                // goes without them.
                addresses.Add(new ServerAddress(text[..colon].Trim('[', ']'), port));
                continue;
            }
            // The first bad entry ends the parse, and the good ones before it are dropped too.
            result.AddError($"--server: expected HOST:PORT with a port from 1 to 65535, got '{text}'.");
            return [];
        }
        return [.. addresses];
    }

    private static Uri[] ParseSignIns(ArgumentResult result)
    {
        var addresses = new List<Uri>();
        foreach (var text in ListedValues(result))
        {
            if (Uri.TryCreate(text, UriKind.Absolute, out var address) && address.Scheme is "http" or "https" && address.AbsolutePath == "/")
            {
                addresses.Add(address);
                continue;
            }
            result.AddError($"--sign-in: expected an http or https address without a path, such as http://127.0.0.1:8080, got '{text}'.");
            return [];
        }
        return [.. addresses];
    }

    private static WindowSize ParseSize(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // Either case of the x separates the numbers. 1280x720x2 gives three parts and is refused.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width is >= 160 and <= 7680 && height is >= 90 and <= 4320)
        {
            // Both numbers are digits only and within the limits, which are themselves allowed:
            // 160x90 is the smallest size and 7680x4320 the largest.
            return new WindowSize(width, height);
        }

        result.AddError($"--size: expected WIDTHxHEIGHT between 160x90 and 7680x4320, got '{text}'.");
        return default;
    }

    private static float ParseTimeScale(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // The invariant culture makes the point the decimal mark on every system, so 2.5 works and
        // 2,5 does not. NaN parses as a number but fails the range test, as does infinity.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var scale) && scale is > 0 and <= 100)
        {
            return scale;
        }

        result.AddError($"--time-scale: expected a number above 0 and at most 100, got '{text}'.");
        return 1;
    }
}
