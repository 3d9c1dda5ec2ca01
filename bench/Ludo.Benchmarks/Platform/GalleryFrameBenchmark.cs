using BenchmarkDotNet.Attributes;
using Platform;
using Ludo.Desktop.Scenes;
using Platform.Rendering;

namespace Ludo.Benchmarks.Platform;

/// <summary>
/// One headless frame of the widget gallery: the engine's tick (queue, routines, input, updates,
/// tweens, particles, animators, layout) and the draw list built from the scene tree.
/// </summary>
[MemoryDiagnoser]
public class GalleryFrameBenchmark
{
    private const float FrameSeconds = 1f / 60f;

    private HeadlessHost _host = null!;
    private DrawList _list = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        GalleryScene.Register(_host.Engine.Scenes);
        _host.LoadScene(GalleryScene.Name);
        _list = new DrawList();
        for (var i = 0; i < 600; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "gallery: Tick + BuildDrawList")]
    public int Frame()
    {
        _host.Engine.Tick(FrameSeconds);
        _host.Engine.BuildDrawList(_list);
        return _list.Count;
    }

    [Benchmark(Description = "gallery: BuildDrawList only")]
    public int DrawOnly()
    {
        _host.Engine.BuildDrawList(_list);
        return _list.Count;
    }
}
