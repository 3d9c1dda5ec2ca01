using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ludo.Desktop.Rendering;
using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// Times frames of the scene (input, tick, draw list, drawing, presenting) and then a bare loop that draws
/// as many textured quads and text runs straight through the window library, and prints both.
/// </summary>
internal sealed class FrameBenchmark(FrameLoop loop, SpriteTextureCache sprites, ILogger logger)
{
    private const float Step = 1f / 60;
    private const int WarmUpFrames = 60;

    public int Run(int frames)
    {
        for (var i = 0; i < WarmUpFrames; i++)
        {
            loop.RunFrame(Step);
        }

        var gcBefore = GC.CollectionCount(0);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            loop.RunFrame(Step);
        }

        var game = clock.Elapsed.TotalMilliseconds / frames;
        var collections = GC.CollectionCount(0) - gcBefore;
        var (quads, texts) = loop.Renderer.LastFrame;

        var bare = BareLoop(frames, quads, texts);
        var peak = PeakResidentMegabytes();
        var report = string.Create(CultureInfo.InvariantCulture, $"""
            Frames measured: {frames} at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} ({quads} quads, {texts} text runs per frame)
            Game frame (input + tick + draw list + render + present): {game:F3} ms
            Bare Raylib frame (same quads and text runs):              {bare:F3} ms
            Ratio game / bare: {game / bare:F2}
            Gen-0 collections while measuring: {collections}
            Peak resident memory: {peak:F0} MB
            """);
        Console.WriteLine(report);
        logger.LogInformation("Benchmark finished: {Game:F3} ms against {Bare:F3} ms", game, bare);
        return ExitCodes.Success;
    }

    private double BareLoop(int frames, int quads, int texts)
    {
        var texture = sprites.Get("token/green/idle/0")!.Texture;
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        var clock = new Stopwatch();
        for (var frame = 0; frame < WarmUpFrames + frames; frame++)
        {
            if (frame == WarmUpFrames)
            {
                clock.Start();
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBlue);
            for (var i = 0; i < quads; i++)
            {
                var destination = new Rectangle(i % 25 * 50, i / 25 % 14 * 50, 48, 48);
                Raylib.DrawTexturePro(texture, source, destination, Vector2.Zero, 0, Color.White);
            }

            for (var i = 0; i < texts; i++)
            {
                Raylib.DrawText("Ludo 12,500 coins", 20 + i % 4 * 300, 20 + i / 4 % 30 * 22, 20, Color.White);
            }

            Raylib.EndDrawing();
        }

        return clock.Elapsed.TotalMilliseconds / frames;
    }

    private static double PeakResidentMegabytes()
    {
        const string Status = "/proc/self/status";
        if (!File.Exists(Status))
        {
            return Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0;
        }

        var line = File.ReadLines(Status).FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
        var kilobytes = line?.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1];
        return kilobytes is null ? 0 : double.Parse(kilobytes, CultureInfo.InvariantCulture) / 1024;
    }
}
