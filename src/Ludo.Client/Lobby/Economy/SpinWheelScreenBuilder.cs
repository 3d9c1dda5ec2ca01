/*
 * Builds the spin wheel screen and returns its controller. The wheel and its prize labels form one
 * object that turns together, while the pointer is a child of the screen and stays still. The
 * controller is added last, once the parts it drives exist, and only then is the Spin button
 * connected to it.
 */
using System.Globalization;
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>
/// Lays out <see cref="SpinWheelController"/>: the wheel with its eight prizes, the pointer above it, the Spin
/// button, the prize and the wait for the next spin.
/// </summary>
internal static class SpinWheelScreenBuilder
{
    private const float WheelSize = 400;
    private const float PrizeRadius = 140;

    public static SpinWheelController Build(SceneObject root, UIMainMenu menu, AcceptCoinsDialog dialog)
    {
        var screen = LobbyWidgets.Screen(root, nameof(SpinWheelController), EconomyTexts.SpinWheel, menu);
        var wheel = UiFactory.Rect(screen, "Wheel", 60, 120, WheelSize, WheelSize);
        // The wheel must turn about its middle, so the pivot moves to the centre and the position
        // is then given for that point: 60 + 200 = 260 across, 120 + 200 = 320 down.
        wheel.Transform.Pivot = new Vector2(0.5f, 0.5f);
        wheel.Transform.AnchoredPosition = new Vector2(60 + WheelSize / 2, 120 + WheelSize / 2);
        wheel.AddComponent<Image>(image =>
        {
            image.Sprite = "wheel";
            image.RaycastTarget = false;
        });
        // Prize places each label 45 degrees from the last, so exactly eight rewards fill the
        // circle; a ninth would land on the first.
        var rewards = SpinWheelController.DefaultRewards;
        for (var i = 0; i < rewards.Count; i++)
        {
            Prize(wheel, i, rewards[i]);
        }
        var pointer = UiFactory.Sprite(screen, "Pointer", "arrow", 60 + WheelSize / 2 - 28, 88, 56, 56);
        pointer.RaycastTarget = false;
        pointer.Transform.Pivot = new Vector2(0.5f, 0.5f);
        // Centred on the wheel's own x of 260, above segment 0. At 56 high around y 116 it reaches
        // down to 144, overlapping the wheel's top edge at 120.
        pointer.Transform.AnchoredPosition = new Vector2(60 + WheelSize / 2, 116);
        pointer.Transform.LocalRotation = 90;
        pointer.Color = new ColorRgba(224, 62, 58, 255);

        var spin = LobbyWidgets.TextButton(screen, "Spin", EconomyTexts.Spin, "button/green", 540, 180, 300, 96, 40);
        var result = UiFactory.Label(screen, "Result", "", 500, 310, 380, 70, 32, LobbyWidgets.Ink, HorizontalAlignment.Center);
        var next = UiFactory.Label(screen, "NextSpin", "", 500, 390, 380, 50, 26, LobbyWidgets.Faint, HorizontalAlignment.Center);
        var wheelController = screen.AddComponent<SpinWheelController>(c =>
        {
            c.wheel = wheel.Transform;
            c.startSpinButton = spin;
            c.resultText = result;
            c.nextSpinText = next;
            c.acceptCoinsDialog = dialog;
        });
        spin.onClick.AddListener(wheelController.OnSpinButtonClick);
        return wheelController;
    }

    // Segment i is painted i × 45 degrees anticlockwise from the top, so a clockwise turn of i × 45 (plus
    // whole turns) brings it under the pointer.
    private static void Prize(SceneObject wheel, int segment, int coins)
    {
        // Negative because segments run anticlockwise. Segment 2 gives -90 degrees, so the offset
        // is x = -140, y = 0, left of the centre; segment 0 gives y = -140, the top, as y grows
        // downwards.
        var angle = -segment * 45f;
        var radians = angle * MathF.PI / 180f;
        var label = new SceneObject($"Prize{segment}", wheel);
        label.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(PrizeRadius * MathF.Sin(radians), -PrizeRadius * MathF.Cos(radians)), new Vector2(110, 44));
        // Tilts the label by its own angle, so it reads upright once the wheel's turn brings it to
        // the top.
        label.Transform.LocalRotation = angle;
        label.AddComponent<Text>(text =>
        {
            text.Value = coins.ToString("N0", CultureInfo.CurrentCulture);
            text.FontSize = 28;
            text.Color = ColorRgba.White;
            text.HAlign = HorizontalAlignment.Center;
            text.Wrap = false;
            text.RaycastTarget = false;
        });
    }
}
