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

    /// <summary>Rounds of game frames and bare frames, taken in turn so that a busy machine slows both alike.</summary>
    private const int Rounds = 6;

    public int Run(int frames)
    {
        loop.RunFrame(Step);
        // At a table the player's turns are played too, so the frames measured are those of a game going on.
        var player = new SelfPlayer(loop.Engine);
        for (var i = 1; i < WarmUpFrames; i++)
        {
            loop.RunFrame(Step);
            player.Play();
        }

        var (quads, texts) = loop.Renderer.LastFrame;
        var bare = new BareFrame(loop, sprites);
        bare.Draw(WarmUpFrames);

        var perRound = Math.Max(1, frames / Rounds);
        var gameRounds = new List<double>();
        var bareRounds = new List<double>();
        var timings = new FrameTimings();
        var gcBefore = GC.CollectionCount(0);
        for (var round = 0; round < Rounds; round++)
        {
            loop.Timings = timings;
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < perRound; i++)
            {
                loop.RunFrame(Step);
                player.Play();
            }

            gameRounds.Add(clock.Elapsed.TotalMilliseconds / perRound);
            loop.Timings = null;
            bareRounds.Add(bare.Draw(perRound));
        }

        var collections = GC.CollectionCount(0) - gcBefore;
        var game = Median(gameRounds);
        var plain = Median(bareRounds);
        var (tick, build, draw, present) = timings.PerFrame();
        var peak = PeakResidentMegabytes();
        var report = string.Create(CultureInfo.InvariantCulture, $"""
            Scene {loop.Engine.Scenes.ActiveSceneName}: {Rounds} rounds of {perRound} frames at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} ({quads} quads, {texts} text runs per frame)
            Game frame (input + tick + draw list + render + present), median of rounds: {game:F3} ms
              input and tick {tick:F3} ms, draw list {build:F3} ms, drawing calls {draw:F3} ms, present {present:F3} ms
            Bare Raylib frame (same quads and text runs), median of rounds:            {plain:F3} ms
            Ratio game / bare: {game / plain:F2}
            Gen-0 collections while measuring game frames and bare frames: {collections}
            The player's die and tokens pressed: {player.Presses} times
            Peak resident memory: {peak:F0} MB
            """);
        Console.WriteLine(report);
        logger.LogInformation("Benchmark finished: {Game:F3} ms against {Bare:F3} ms", game, plain);
        return ExitCodes.Success;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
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

    /// <summary>
    /// The scene's last frame replayed with plain window-library calls: every sprite as one textured quad of
    /// its own texture at its place and size, every text through the library's own text drawing.
    /// </summary>
    private sealed class BareFrame
    {
        private readonly List<(Texture2D Texture, Rectangle Destination, Vector2 Origin, float Rotation)> _quads = [];
        private readonly List<(string Text, Vector2 Position, float Size)> _texts = [];

        public BareFrame(FrameLoop loop, SpriteTextureCache sprites)
        {
            var viewport = FrameLoop.Viewport(loop.Engine);
            var white = sprites.Get("white")!.Texture;
            foreach (ref readonly var command in loop.DrawList.AsSpan())
            {
                // Turned about the same pivot as the game turns it, so both cover the same pixels.
                var size = new Vector2(command.Width, command.Height) * viewport.Scale;
                var origin = new Vector2(command.PivotX, command.PivotY) * size;
                var pivot = viewport.ToScreen(command.X + command.PivotX * command.Width, command.Y + command.PivotY * command.Height);
                var destination = new Rectangle(pivot.X, pivot.Y, size.X, size.Y);
                if (command.Kind == DrawKind.Text && command.Text is { } text)
                {
                    _texts.Add((text, viewport.ToScreen(command.X, command.Y), command.FontSize * viewport.Scale));
                }
                else if (command.Kind == DrawKind.Sprite && command.Sprite.Name is { } name && sprites.Get(name) is { } sprite)
                {
                    _quads.Add((sprite.Texture, destination, origin, command.RotationDegrees));
                }
                else if (command.Kind is DrawKind.Rect or DrawKind.Texture)
                {
                    _quads.Add((white, destination, origin, command.RotationDegrees));
                }
            }
        }

        /// <summary>Draws and presents the frame <paramref name="frames"/> times; milliseconds per frame.</summary>
        public double Draw(int frames)
        {
            var font = Raylib.GetFontDefault();
            var clock = Stopwatch.StartNew();
            for (var frame = 0; frame < frames; frame++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                foreach (var (texture, destination, origin, rotation) in _quads)
                {
                    Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), destination, origin, rotation, Color.White);
                }

                foreach (var (text, position, size) in _texts)
                {
                    Raylib.DrawTextEx(font, text, position, size, size / 10, Color.White);
                }

                Raylib.EndDrawing();
            }

            return clock.Elapsed.TotalMilliseconds / frames;
        }
    }
}
