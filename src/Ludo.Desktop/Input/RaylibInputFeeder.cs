/*
 * Turns Raylib's polled state into queued events on the engine's InputSystem. FrameLoop calls Feed
 * before it ticks the engine, so the tick finds the current frame's input already queued. The last
 * pointer position is the only state kept between frames.
 */
using System.Numerics;
using Ludo.Desktop.Rendering;
using Platform.Input;
using Raylib_cs;

namespace Ludo.Desktop.Input;

/// <summary>
/// Reads the window's mouse, wheel, keys and typed characters once per frame and queues them on the
/// client's input layer, with pointer positions in canvas units.
/// </summary>
internal sealed class RaylibInputFeeder
{
    private static readonly (MouseButton Device, PointerButton Game)[] s_buttons =
    [
        (MouseButton.Left, PointerButton.Left),
        (MouseButton.Right, PointerButton.Right),
        (MouseButton.Middle, PointerButton.Middle),
    ];

    /// <summary>
    /// NaN equals nothing, itself included, so the first Feed reports a move wherever the pointer
    /// is.
    /// </summary>
    private Vector2 _lastPointer = new(float.NaN);

    public void Feed(InputSystem input, CanvasViewport viewport)
    {
        var pointer = viewport.ToCanvas(Raylib.GetMousePosition());
        if (pointer != _lastPointer)
        {
            input.PointerMove(pointer.X, pointer.Y);
            _lastPointer = pointer;
        }

        // The move is queued before the buttons, and a press before a release of the same button.
        foreach (var (device, game) in s_buttons)
        {
            if (Raylib.IsMouseButtonPressed(device))
            {
                input.PointerDown(game, pointer.X, pointer.Y);
            }

            if (Raylib.IsMouseButtonReleased(device))
            {
                input.PointerUp(game, pointer.X, pointer.Y);
            }
        }

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            input.Scroll(wheel);
        }

        foreach (var (device, game) in KeyMap.Keys)
        {
            // A held key sends further down events through the repeat test, then a single up event
            // on release.
            if (Raylib.IsKeyPressed(device) || Raylib.IsKeyPressedRepeat(device))
            {
                input.KeyEvent(game, true);
            }

            if (Raylib.IsKeyReleased(device))
            {
                input.KeyEvent(game, false);
            }
        }

        // Each call takes one character off Raylib's queue and 0 means it is empty, so several
        // typed within one frame arrive in order.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            input.Char(c);
        }
    }
}
