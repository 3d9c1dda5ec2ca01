using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ludo.Desktop.Rendering;
using Microsoft.Extensions.Logging;
using Platform.Rendering;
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

        var bare = BareLoop(frames);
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

    /// <summary>
    /// Replays the scene's last frame with plain window-library calls: every sprite as one textured quad
    /// of its own texture at its place and size, every text as the library's own text drawing.
    /// </summary>
    private double BareLoop(int frames)
    {
        var viewport = FrameLoop.Viewport(loop.Engine);
        var quads = new List<(Texture2D Texture, Rectangle Destination, float Rotation)>();
        var texts = new List<(string Text, Vector2 Position, float Size)>();
        var white = sprites.Get("white")!.Texture;
        foreach (ref readonly var command in loop.DrawList.AsSpan())
        {
            var corner = viewport.ToScreen(command.X, command.Y);
            var destination = new Rectangle(corner.X, corner.Y, command.Width * viewport.Scale, command.Height * viewport.Scale);
            if (command.Kind == DrawKind.Text && command.Text is { } text)
            {
                texts.Add((text, corner, command.FontSize * viewport.Scale));
            }
            else if (command.Kind == DrawKind.Sprite && command.Sprite.Name is { } name && sprites.Get(name) is { } sprite)
            {
                quads.Add((sprite.Texture, destination, command.RotationDegrees));
            }
            else if (command.Kind == DrawKind.Rect)
            {
                quads.Add((white, destination, command.RotationDegrees));
            }
        }

        var clock = new Stopwatch();
        for (var frame = 0; frame < WarmUpFrames + frames; frame++)
        {
            if (frame == WarmUpFrames)
            {
                clock.Start();
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            foreach (var (texture, destination, rotation) in quads)
            {
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), destination, Vector2.Zero, rotation, Color.White);
            }

            foreach (var (text, position, size) in texts)
            {
                Raylib.DrawTextEx(Raylib.GetFontDefault(), text, position, size, size / 10, Color.White);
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
