using System.Diagnostics;
using System.Globalization;
using Ludo.Desktop.Rendering;
using Microsoft.Extensions.Logging;
using Platform.Rendering;
using Raylib_cs;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// Times frames of the scene (input, tick, draw list, draw-call issue, the driver's drawing, presenting),
/// and then replays the very draw lists those frames built through <see cref="BareDrawing"/>, the least
/// work for the same pictures; prints percentiles of both, the engine's own CPU time and the batch's
/// draw calls and texture switches.
/// </summary>
internal sealed class FrameBenchmark(FrameLoop loop, SpriteTextureCache sprites, BareDrawing bare, ILogger logger)
{
    private const float Step = 1f / 60;
    private const int WarmUpFrames = 60;

    /// <summary>Rounds of game frames and bare frames, taken in turn so that a busy machine slows both alike.</summary>
    private const int Rounds = 6;

    private static readonly Color s_letterbox = new(12, 14, 20, 255);

    public int Run(int frames)
    {
        loop.RunFrame(Step);
        // As in play: what is not shown yet is painted on a worker while the frames go on.
        sprites.PaintAheadInBackground();
        // At a table the player's turns are played too, so the frames measured are those of a game going on.
        var player = new SelfPlayer(loop.Engine);
        for (var i = 1; i < WarmUpFrames; i++)
        {
            loop.RunFrame(Step);
            player.Play();
        }

        var perRound = Math.Max(1, frames / Rounds);
        var captured = new DrawCommand[]?[perRound];
        var counts = new int[perRound];
        var game = new FrameTimings(perRound * Rounds);
        var plain = new FrameTimings(perRound * Rounds);
        long drawCalls = 0, switches = 0, commands = 0;
        var gcBefore = GC.CollectionCount(0);
        for (var round = 0; round < Rounds; round++)
        {
            loop.Timings = game;
            for (var i = 0; i < perRound; i++)
            {
                loop.RunFrame(Step);
                player.Play();
                drawCalls += loop.Renderer.Statistics.DrawCalls;
                switches += loop.Renderer.Statistics.TextureSwitches;
                commands += loop.DrawList.Count;
                Capture(loop.DrawList.AsSpan(), ref captured[i], out counts[i]);
            }

            loop.Timings = null;
            for (var i = 0; i < perRound; i++)
            {
                DrawBare(captured[i].AsSpan(0, counts[i]), plain);
            }
        }

        var collections = GC.CollectionCount(0) - gcBefore;
        var measured = game.Frames;
        var (tick, build, issue, flush, present) = game.MeanPhases();
        var (_, _, bareIssue, bareFlush, barePresent) = plain.MeanPhases();
        var peak = PeakResidentMegabytes();
        var report = string.Create(CultureInfo.InvariantCulture, $"""
            Scene {loop.Engine.Scenes.ActiveSceneName}: {Rounds} rounds of {perRound} frames at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {commands / (double)measured:F1} draw commands per frame
            Game frame p50 {game.Total(50):F3} ms, p99 {game.Total(99):F3} ms, max {game.Total(100):F3} ms
              engine CPU (input, tick, draw list, draw-call issue) p50 {game.Engine(50):F3} ms, p99 {game.Engine(99):F3} ms
              mean per frame: input and tick {tick:F3} ms, draw list {build:F3} ms, draw-call issue {issue:F3} ms, driver drawing {flush:F3} ms, present {present:F3} ms
              draw calls {drawCalls / (double)measured:F1}, texture switches {switches / (double)measured:F1} per frame
            Bare frame (the same draw lists, least work) p50 {plain.Total(50):F3} ms, p99 {plain.Total(99):F3} ms, max {plain.Total(100):F3} ms
              mean per frame: draw-call issue {bareIssue:F3} ms, driver drawing {bareFlush:F3} ms, present {barePresent:F3} ms
            Ratio game / bare at p50: {game.Total(50) / plain.Total(50):F2}; the game's draw-call issue against the bare one: {issue:F3} / {bareIssue:F3} ms
            Gen-0 collections while measuring game frames and bare frames: {collections}
            The player's die and tokens pressed: {player.Presses} times
            Peak resident memory: {peak:F0} MB
            """);
        Console.WriteLine(report);
        logger.LogInformation("Benchmark finished: {Game:F3} ms against {Bare:F3} ms at p50", game.Total(50), plain.Total(50));
        return ExitCodes.Success;
    }

    /// <summary>Copies a frame's draw list, keeping the buffer when it is large enough.</summary>
    private static void Capture(ReadOnlySpan<DrawCommand> commands, ref DrawCommand[]? buffer, out int count)
    {
        if (buffer is null || buffer.Length < commands.Length)
        {
            buffer = new DrawCommand[Math.Max(256, commands.Length * 2)];
        }

        commands.CopyTo(buffer);
        count = commands.Length;
    }

    private void DrawBare(ReadOnlySpan<DrawCommand> commands, FrameTimings timings)
    {
        var started = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(s_letterbox);
        bare.Draw(commands, FrameLoop.Viewport(loop.Engine));
        var drawn = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        var flushes = loop.Renderer.Statistics.FlushTicks;
        timings.Add(0, 0, drawn - started - flushes, flushes, Stopwatch.GetTimestamp() - drawn);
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
