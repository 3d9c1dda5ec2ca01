/*
 * Tests how command-line words become options and what the program then decides from them: the
 * first scene, the server gateways and whether online play is set up. Most tests go through the
 * Parse helper, which gives the options or null for a refused line; the exact wording of a refusal
 * is tested apart from it. The last tests cover fitting the canvas to a window and detecting a
 * display, which need no command line.
 */
using System.Numerics;
using Ludo.Desktop.Hosting;
using Ludo.Desktop.Rendering;
using Platform.Network;

namespace Ludo.Desktop.Tests.Hosting;

// Choosing the first scene fills the game mode that the scene tests read too.
[Collection(Scenes.GameScenesCollection.Name)]
public class CommandLineAndViewportTests
{
    /// <summary>
    /// The handler stores the options it is given and returns 0. It is invoked only when parsing
    /// found no error, so null means that the line was refused or the command failed, without
    /// saying which.
    /// </summary>
    private static DesktopOptions? Parse(params string[] args)
    {
        DesktopOptions? seen = null;
        var result = DesktopCommandLine.Build(o =>
        {
            seen = o;
            return 0;
        }).Parse(args);
        return result.Errors.Count == 0 && result.Invoke() == 0 ? seen : null;
    }

    [Fact]
    public void Options_are_read_with_their_defaults()
    {
        var options = Parse("--frames", "30", "--screenshot", "f.png", "--scene", "Gallery", "--size", "1920x1080", "--time-scale", "4");
        // The whole options object is compared, so an option that is not on the line must also
        // keep its default.
        Assert.Equal(new DesktopOptions { Frames = 30, Screenshot = "f.png", Scene = "Gallery", WindowWidth = 1920, WindowHeight = 1080, TimeScale = 4 }, options);
        Assert.Equal(new DesktopOptions(), Parse());
    }

    /// <summary>
    /// Each row stands alone and breaks one rule: a number below its range, a size without a
    /// height, a robot table of three. NaN needs care because it compares false with every number,
    /// so a plain "less than or equal to zero" check lets it through. In the dice lists the doubled
    /// or trailing comma leaves an empty entry, which is refused rather than skipped.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--size", "1280")]
    [InlineData("--size", "0x0")]
    [InlineData("--time-scale", "0")]
    [InlineData("--time-scale", "NaN")]
    [InlineData("--bench-frames", "many")]
    [InlineData("--robots", "3")]
    [InlineData("--robots", "one")]
    [InlineData("--robot-speed", "turbo")]
    [InlineData("--dice", "7")]
    [InlineData("--dice", "6,,1")]
    [InlineData("--dice", "6,1,")]
    public void Bad_values_are_refused(string option, string value) => Assert.Null(Parse(option, value));

    [Fact]
    public void An_online_table_is_read_with_its_fee_and_a_private_room_with_its_code()
    {
        // A refused line yields the default tuple, so it fails the comparison instead of throwing.
        Assert.Equal((4, 2500), Parse("--online", "4", "--boot", "2500") is { } online ? (online.OnlineSeats, online.Boot) : default);
        // The room code stays text, which keeps its leading zero, and the fee is 100 when --boot
        // is not given.
        Assert.Equal(("012345", true, 100), Parse("--private", "012345", "--create") is { } room ? (room.PrivateCode, room.CreatePrivate, room.Boot) : default);
    }

    /// <summary>
    /// The rows cover a wrong seat count, two kinds of table at once, a code that is too short or
    /// holds a letter, --create or --boot without a table to apply to, and a fee of zero.
    /// </summary>
    [Theory]
    [InlineData("--online", "3")]
    [InlineData("--online", "2", "--private", "123456")]
    [InlineData("--online", "2", "--robots", "2")]
    [InlineData("--private", "12345")]
    [InlineData("--private", "12345a")]
    [InlineData("--create")]
    [InlineData("--boot", "500")]
    [InlineData("--online", "2", "--boot", "0")]
    public void An_online_table_is_one_table_with_a_six_digit_code_and_a_positive_fee(params string[] args) => Assert.Null(Parse(args));

    [Theory]
    [InlineData("--pass-and-play", "Asha")]
    [InlineData("--pass-and-play", "A", "B", "C")]
    [InlineData("--robots", "2", "--pass-and-play", "A", "B")]
    public void A_table_needs_two_or_four_seats_of_one_kind(params string[] args) => Assert.Null(Parse(args));

    /// <summary>
    /// An option name after a space is not taken as a value, so "--pass-and-play --frames 5" has 0
    /// names; joined with "=" it is a value, and is refused as a name. A trailing comma in --server
    /// leaves an empty last entry, reported as ''. The number of sign-in addresses is compared with
    /// the number of gateways, which is 1 when --server is absent.
    /// </summary>
    [Theory]
    [InlineData("--frames 99999999999", "--frames: expected a whole number from 1 to 2147483647, got '99999999999'.")]
    [InlineData("--pass-and-play --frames 5", "--pass-and-play: expected 2 or 4 names, got 0.")]
    [InlineData("--pass-and-play=--frames Ravi", "--pass-and-play: a player's name is not empty and does not start with '--', got '--frames'.")]
    [InlineData("--screenshot --frames 5", "--screenshot: expected a PNG file name after it.")]
    [InlineData("--screenshot last.txt", "--screenshot: the file is written as a PNG, so its name ends in .png; got 'last.txt'.")]
    [InlineData("--art-sheet /no-such-folder/sheet.png", "--art-sheet: the folder '/no-such-folder' does not exist.")]
    [InlineData("--screenshot /", "--screenshot: '/' is a folder; give a file in it, such as '/frame.png'.")]
    [InlineData("--scene --frames 5", "--scene: expected the name of a scene after it.")]
    [InlineData("--server 127.0.0.1:9933,127.0.0.1", "--server: expected HOST:PORT with a port from 1 to 65535, got '127.0.0.1'.")]
    [InlineData("--server 127.0.0.1:9933,", "--server: expected HOST:PORT with a port from 1 to 65535, got ''.")]
    [InlineData("--server 127.0.0.1:9933,127.0.0.1:9934 --sign-in http://127.0.0.1:8080", "--sign-in: one sign-in address per --server gateway, in the same order; got 1 for 2.")]
    [InlineData("--sign-in http://127.0.0.1:8080,http://127.0.0.1:8081", "--sign-in: one sign-in address per --server gateway, in the same order; got 2 for 1.")]
    [InlineData("--server 127.0.0.1:9933 --sign-in http://127.0.0.1:8080/auth", "--sign-in: expected an http or https address without a path, such as http://127.0.0.1:8080, got 'http://127.0.0.1:8080/auth'.")]
    public void A_mistake_is_named_in_one_message(string line, string message)
    {
        // The Parse helper would discard the error text, so this calls the command line's own
        // Parse. The line is split at each space, so no value in a row may contain one.
        var result = DesktopCommandLine.Parse(DesktopCommandLine.Build(_ => 0), line.Split(' '));

        // Comparing with a one-element list also proves that no second message follows from the
        // same mistake.
        Assert.Equal([message], result.Errors.Select(e => e.Message));
    }

    /// <summary>
    /// The list of names has to end at the next option; otherwise "--frames" and "5" in the first
    /// row would count as two more players.
    /// </summary>
    [Theory]
    [InlineData("--pass-and-play", "Asha", "Ravi", "--frames", "5")]
    [InlineData("--frames", "5", "--pass-and-play", "Asha", "Ravi")]
    public void Options_keep_their_meaning_wherever_they_stand(params string[] args)
    {
        var options = Parse(args)!;

        Assert.Equal(["Asha", "Ravi"], options.PassAndPlay!);
        Assert.Equal(5, options.Frames);
    }

    [Fact]
    public void The_robots_pace_and_the_first_die_faces_are_read()
    {
        var options = Parse("--robots", "4", "--robot-speed", "fast", "--dice", "6,1,5")!;

        Assert.Equal(Offline.RobotSpeed.Fast, options.RobotSpeed);
        Assert.Equal([6, 1, 5], options.Dice!);
        // A pace is accepted without --robots on the line.
        Assert.Equal(Offline.RobotSpeed.Normal, Parse("--robot-speed", "normal")!.RobotSpeed);
    }

    [Fact]
    public void A_table_on_the_command_line_opens_first_with_its_mode()
    {
        var robots = Parse("--robots", "4")!;
        var people = Parse("--pass-and-play", "Asha", "Ravi")!;

        // ChooseFirst returns the scene and also writes the mode into the static GameData, so the
        // checks on GameData must come before the next call.
        Assert.Equal(Common.SceneNames.Ludo, DesktopScenes.ChooseFirst(robots));
        Assert.True(Common.GameData.Robot);
        Assert.Equal(4, Common.GameData.PlayerCount);

        // The second call has to overwrite the robot mode left by the first, not merely add the
        // names.
        Assert.Equal(Common.SceneNames.Ludo, DesktopScenes.ChooseFirst(people));
        Assert.False(Common.GameData.Robot);
        Assert.Equal(["Asha", "Ravi"], Common.GameData.offlineNames!);

        Assert.Equal(Common.SceneNames.Login, DesktopScenes.ChooseFirst(new DesktopOptions()));
        Assert.Equal(Common.SceneNames.Dashboard, DesktopScenes.ChooseFirst(Parse("--offline")!));
    }

    [Fact]
    public void Another_server_is_chosen_by_its_address_and_its_sign_in_address()
    {
        var options = Parse("--server", "[::1]:9100", "--sign-in", "https://ludo.test:8443")!;

        // The brackets only separate an IPv6 address from its port, so they are gone from the
        // host.
        Assert.Equal([new ServerAddress("::1", 9100)], options.Servers!);
        Assert.Equal([new Uri("https://ludo.test:8443/")], options.SignIns!);
        // The default sign-in address keeps the host but not the gateway's port: 9933 becomes
        // 8080, over plain http.
        Assert.Equal(new Uri("http://ludo.test:8080/"), new ServerAddress("ludo.test", 9933).DefaultSignIn());
        Assert.True(ServerAddress.IsOnThisMachine("localhost") && ServerAddress.IsOnThisMachine("127.0.0.2") && ServerAddress.IsOnThisMachine("::1"));
        Assert.False(ServerAddress.IsOnThisMachine("ludo.test") || ServerAddress.IsOnThisMachine("10.0.0.1"));
    }

    /// <summary>
    /// The rows give the same two gateways as comma lists, as repeated options and with the sign-in
    /// addresses first. Pairs are made by position within each option, so the order of the options
    /// themselves does not matter.
    /// </summary>
    [Theory]
    [InlineData("--server", "127.0.0.1:9933,[::1]:9934", "--sign-in", "http://127.0.0.1:8080,http://[::1]:8081")]
    [InlineData("--server", "127.0.0.1:9933", "--server", "[::1]:9934", "--sign-in", "http://127.0.0.1:8080", "--sign-in", "http://[::1]:8081")]
    [InlineData("--sign-in", "http://127.0.0.1:8080,http://[::1]:8081", "--server", "127.0.0.1:9933,[::1]:9934")]
    public void The_gateways_of_a_cluster_are_listed_or_repeated_each_with_its_own_sign_in_address(params string[] args)
    {
        var gateways = GatewayChoice.From(Parse(args)!, new Common.ConnectionConfigs());

        Assert.Equal(
            [new ServerGateway("127.0.0.1", 9933, new Uri("http://127.0.0.1:8080/")), new ServerGateway("::1", 9934, new Uri("http://[::1]:8081/"))],
            gateways.All);
        // The first gateway listed is the one in use at the start.
        Assert.Equal(gateways.All[0], gateways.Current);
    }

    [Fact]
    public void Gateways_without_their_sign_in_address_sign_in_on_the_default_port_of_their_host_and_the_settings_give_theirs()
    {
        var configs = new Common.ConnectionConfigs
        {
            host = "ludo.test",
            port = 9933,
            signInUrl = "https://ludo.test:8443",
            gateways = [new Common.GatewayConfig { host = "node-2.ludo.test", port = 9934, signInUrl = "https://node-2.ludo.test:8444" }],
        };

        // Gateways named on the command line replace those of the settings, and their missing
        // sign-in addresses come from their own hosts, not from signInUrl.
        Assert.Equal(
            [new ServerGateway("a.test", 9100, new Uri("http://a.test:8080/")), new ServerGateway("b.test", 9200, new Uri("http://b.test:8080/"))],
            GatewayChoice.From(Parse("--server", "a.test:9100,b.test:9200")!, configs).All);
        // Without options the settings' own server comes first and its further gateways follow,
        // each with its own sign-in address.
        Assert.Equal(
            [new ServerGateway("ludo.test", 9933, new Uri("https://ludo.test:8443/")), new ServerGateway("node-2.ludo.test", 9934, new Uri("https://node-2.ludo.test:8444/"))],
            GatewayChoice.From(new DesktopOptions(), configs).All);
        // A lone sign-in address, as before there were gateways, is the settings' own server's.
        Assert.Equal(
            [new ServerGateway("ludo.test", 9933, new Uri("http://127.0.0.1:8080/")), new ServerGateway("node-2.ludo.test", 9934, new Uri("https://node-2.ludo.test:8444/"))],
            GatewayChoice.From(Parse("--sign-in", "http://127.0.0.1:8080")!, configs).All);
        // Untouched settings lead to a server on this machine.
        Assert.Equal([new ServerGateway("127.0.0.1", 9933, new Uri("http://127.0.0.1:8080/"))], GatewayChoice.From(new DesktopOptions(), new Common.ConnectionConfigs()).All);
    }

    [Fact]
    public void Online_play_is_set_up_only_for_the_game_s_own_scenes_outside_the_offline_modes()
    {
        // Both conditions count: Ludo is one of the game's scenes but --robots keeps it offline,
        // while Gallery is refused even with default options.
        Assert.True(OnlineSetup.IsWanted(new DesktopOptions(), Common.SceneNames.Login));
        Assert.False(OnlineSetup.IsWanted(Parse("--offline")!, Common.SceneNames.Dashboard));
        Assert.False(OnlineSetup.IsWanted(Parse("--robots", "2")!, Common.SceneNames.Ludo));
        Assert.False(OnlineSetup.IsWanted(new DesktopOptions(), "Gallery"));
    }

    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, and the space left over is
    /// halved. For 1280 x 1024 the scale is min(1, 1.42) = 1, leaving 1024 - 720 = 304, so the
    /// canvas starts 152 down. For 2000 x 720 the spare 720 in width gives 360.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1, 0, 0)]
    [InlineData(1920, 1080, 1.5f, 0, 0)]
    [InlineData(1280, 1024, 1, 0, 152)]
    [InlineData(2000, 720, 1, 360, 0)]
    public void The_canvas_fits_the_window_centred(int width, int height, float scale, float offsetX, float offsetY)
    {
        Assert.Equal(new CanvasViewport(scale, offsetX, offsetY), CanvasViewport.Fit(width, height, 1280, 720));
    }

    [Fact]
    public void Screen_points_map_back_to_canvas_units()
    {
        var viewport = CanvasViewport.Fit(1280, 1024, 1280, 720);
        var screen = viewport.ToScreen(640, 360);
        // The canvas centre lands at 360 + 152 = 512 down the window, and mapping back takes the
        // same offset off again.
        Assert.Equal(new Vector2(640, 512), screen);
        Assert.Equal(new Vector2(640, 360), viewport.ToCanvas(screen));
    }

    /// <summary>
    /// Either variable is enough, and an empty or blank value counts as not set.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "  ", false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_window_is_opened_only_with_a_display(string? display, string? wayland, bool expected)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // The lookup is passed in as a function, so the result does not depend on the display of
        // the machine running the tests.
        Assert.Equal(expected, DisplayCheck.HasDisplay(name => env.GetValueOrDefault(name)));
    }
}
