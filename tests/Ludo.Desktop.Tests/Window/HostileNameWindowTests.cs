using System.Diagnostics;
using Ludo.Testing.Window;
using SkiaSharp;

namespace Ludo.Desktop.Tests.Window;

/// <summary>
/// Names that players choose are drawn in their seat panels as written: a name full of tags, one of 500
/// characters and one with tabs and line breaks change no pixel outside the four panels.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HostileNameWindowTests(XvfbDisplay display) : IDisposable
{
    /// <summary>The four seat panels of a four-seat table on the 1280 x 720 canvas, a few pixels of
    /// antialiasing round them included.</summary>
    private static readonly SKRectI[] s_panels =
    [
        new(18, 98, 312, 281), new(968, 98, 1262, 281), new(18, 468, 312, 651), new(968, 468, 1262, 651),
    ];

    /// <summary>The name lines of the two right-hand panels, whose dice stay still while the first seat's turn
    /// is shown (the left-hand first seat's die pulses on the real clock).</summary>
    private static readonly SKRectI[] s_rightNames = [new(972, 236, 1258, 268), new(972, 578, 1258, 610)];

    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-names-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Hostile_names_stay_inside_their_seat_panels()
    {
        var hostile = new[]
        {
            "<size=200>Big</size>",
            string.Concat(Enumerable.Repeat("Verylongname", 42)),
            "<color=#FF0000>Red</color>\tTab\nBreak",
            "<sprite=3><b>Bold</b>",
        };

        using var plain = StillTable("plain", ["Asha", "Ravi", "Mira", "Dev"]);
        using var shown = StillTable("hostile", hostile);

        var inside = 0;
        var outside = new List<SKPointI>();
        for (var y = 0; y < plain.Height; y++)
        {
            for (var x = 0; x < plain.Width; x++)
            {
                if (!Differs(plain.GetPixel(x, y), shown.GetPixel(x, y)))
                {
                    continue;
                }
                if (!s_panels.Any(p => p.Contains(x, y)))
                {
                    outside.Add(new SKPointI(x, y));
                }
                else if (s_rightNames.Any(n => n.Contains(x, y)))
                {
                    inside++;
                }
            }
        }

        Assert.True(inside > 300, $"the names hardly changed their panels ({inside} pixels)");
        var red = CountPixels(shown, s_rightNames[1], c => c.Red > 180 && c.Green < 90 && c.Blue < 90);
        Assert.True(red == 0, $"the colour tag of a name was read: {red} red pixels");
        Assert.True(outside.Count == 0, $"{outside.Count} pixels outside the panels changed, the first at {outside.FirstOrDefault()}");
    }

    /// <summary>A pass-and-play table with these names on an all but stopped clock, captured once two
    /// screenshots in a row agree outside the panels (the art is painted while the first frames run).</summary>
    private SKBitmap StillTable(string name, string[] names)
    {
        using var game = RunningGame.Start(display, ["--pass-and-play", .. names, "--time-scale", "0.001"]);
        var clock = Stopwatch.StartNew();
        SKBitmap? previous = null;
        while (true)
        {
            var path = Path.Combine(_folder, $"{name}.png");
            XdoTool.Capture(display.Name, path);
            var shot = SKBitmap.Decode(path);
            if (previous is not null && (shot.Width, shot.Height) == (1280, 720) && SameOutsidePanels(previous, shot))
            {
                previous.Dispose();
                Keep(path, name);
                return shot;
            }
            previous?.Dispose();
            previous = shot;
            Assert.False(game.Process.HasExited, $"The game stopped: {game.Errors}");
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the table never stood still");
            Thread.Sleep(300);
        }
    }

    private static void Keep(string path, string name)
    {
        if (Environment.GetEnvironmentVariable("LUDO_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, $"names-{name}.png"), overwrite: true);
        }
    }

    private static int CountPixels(SKBitmap shot, SKRectI area, Func<SKColor, bool> matches)
    {
        var count = 0;
        for (var y = area.Top; y < area.Bottom; y++)
        {
            for (var x = area.Left; x < area.Right; x++)
            {
                count += matches(shot.GetPixel(x, y)) ? 1 : 0;
            }
        }
        return count;
    }

    private static bool SameOutsidePanels(SKBitmap a, SKBitmap b)
    {
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                if (!s_panels.Any(p => p.Contains(x, y)) && a.GetPixel(x, y) != b.GetPixel(x, y))
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static bool Differs(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 60;
}
