using System.Diagnostics;
using SkiaSharp;

namespace Ludo.Testing.Window;

/// <summary>Looks at the running window until it shows what a test waits for.</summary>
public static class Screenshots
{
    /// <summary>What the game's window shows now, captured through the X server.</summary>
    public static SKBitmap Take(RunningGame game, XvfbDisplay display, string path)
    {
        XdoTool.Capture(display.Name, path, game.Window);
        return SKBitmap.Decode(path);
    }

    /// <summary>Screenshots taken by <paramref name="take"/> until one <paramref name="shows"/> what is awaited; that one.</summary>
    public static SKBitmap Until(Func<SKBitmap> take, Func<SKBitmap, bool> shows, string failure, TimeSpan? limit = null)
    {
        var allowed = limit ?? TimeSpan.FromSeconds(30);
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var shot = take();
            if (shows(shot))
            {
                return shot;
            }

            shot.Dispose();
            Assert.True(clock.Elapsed < allowed, $"{failure} (looked for {allowed})");
            Thread.Sleep(100);
        }
    }
}
