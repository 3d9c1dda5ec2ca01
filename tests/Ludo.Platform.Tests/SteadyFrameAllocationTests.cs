/*
 * Guards the frame loop against garbage: once warm, stepping the engine and building its draw list
 * must allocate no bytes. The scene mixes images, masks, a fading group, rotating behaviours and a
 * running routine, so that these paths are all inside the measured span.
 */
using System.Collections;
using System.Numerics;
using Ludo.Testing;
using Platform;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Ludo.Platform.Tests;

public sealed class SteadyFrameAllocationTests
{
    private sealed class Spinner : Behaviour
    {
        /// <summary>
        /// Turns by 90 / 60 = 1.5 per frame, so the transforms keep changing and the frames are not
        /// idle.
        /// </summary>
        protected override void Update() => Transform.LocalRotation += 90 * Time.deltaTime;
    }

    [Fact]
    public void A_steady_frame_of_tick_and_draw_list_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var screen = new SceneObject("screen");
        screen.Transform.Stretch();
        screen.AddComponent<CanvasGroup>().Alpha = 0.8f;
        for (var i = 0; i < 50; i++)
        {
            var row = new SceneObject("row", screen);
            row.Transform.Place(Vector2.Zero, new Vector2(10, i * 12), new Vector2(300, 10));
            row.AddComponent<Image>(image => image.Sprite = "panel");
            row.AddComponent<Spinner>();
            var mask = new SceneObject("mask", row);
            mask.AddComponent<RectMask>();
            new SceneObject("icon", mask).AddComponent<Image>(image => image.Sprite = "coin");
        }
        var waiting = screen.AddComponent<Spinner>();
        waiting.StartRoutine(EveryFrame());
        var list = new DrawList(8);
        // Warms up, so that one-time costs such as first calls and growing buffers fall before the
        // measurement.
        for (var i = 0; i < 100; i++)
        {
            host.Step(1f / 60f);
            host.Engine.BuildDrawList(list);
        }

        var allocated = AllocationProbe.BytesAllocatedBy(() =>
        {
            for (var i = 0; i < 300; i++)
            {
                host.Step(1f / 60f);
                host.Engine.BuildDrawList(list);
            }
        });

        // 50 rows with a panel and a coin each make 100 entries, which proves that the measured
        // frames really drew.
        Assert.Equal(100, list.Count);
        Assert.Equal(0, allocated);

        static IEnumerator EveryFrame()
        {
            while (true)
            {
                yield return null;
            }
        }
    }
}
