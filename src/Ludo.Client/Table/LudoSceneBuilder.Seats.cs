using System.Numerics;
using Platform.Scenes;
using Platform.UI;

namespace Ludo;

public sealed partial class LudoSceneBuilder
{
    /// <summary>Centre x of the panels left and right of the board, and centre y of the top and bottom rows.</summary>
    private const float LeftColumnX = 165f;
    private const float RightColumnX = 1115f;
    private const float TopRowY = 190f;
    private const float BottomRowY = 560f;

    private partial void BuildSeats(TableScene scene)
    {
        // Panel k sits beside board quadrant k: bottom-left, then clockwise. The two top panels face the
        // players across the board, which the one-device layout turns their names for; it knows them by
        // the names "Player1" and "Player2".
        (string Name, Vector2 Centre, bool BoardOnRight)[] seats =
        [
            ("Player3", new Vector2(LeftColumnX, BottomRowY), true),
            ("Player1", new Vector2(LeftColumnX, TopRowY), true),
            ("Player2", new Vector2(RightColumnX, TopRowY), false),
            ("Player4", new Vector2(RightColumnX, BottomRowY), false),
        ];
        // The panels are the only children of their container, so a panel's sibling index is its
        // board quadrant, which the seated player's view index carries.
        var container = new SceneObject("Seats", scene.Root);
        container.Transform.Stretch();
        for (var k = 0; k < seats.Length; k++)
        {
            var (name, centre, boardOnRight) = seats[k];
            var holder = SeatPanelBuilder.Build(container, name, centre, boardOnRight, avatar: k);
            holder.tokenViews = scene.TokenViewsOfQuadrant(k);
            SeatPanelBuilder.ShowEmpty(holder);
            scene.Seats.Add(holder);
        }
        // The seating counts panels against the way the tokens travel: the player whose slot comes after
        // the local player's sits on the last panel. So the panel list runs counter-clockwise from the local
        // player's seat, and the player of slot MySlot + k sits beside the quadrant k steps along the
        // track, where that player's tokens enter it and whose turn comes k turns later.
        scene.Controller.slots = [scene.Seats[0], scene.Seats[3], scene.Seats[2], scene.Seats[1]];
        scene.ColorSelector = BuildColorSelector(scene);
    }

    /// <summary>
    /// Only the board's picture turns to bring the chosen colour to the first seat: the squares, bases and
    /// token views stay where they are, so panel k keeps sitting beside board quadrant k. The picture is
    /// a rotationally symmetric board in every respect but its colours, so the squares still match it.
    /// </summary>
    private static ColorSelector BuildColorSelector(TableScene scene)
    {
        var board = scene.Board;
        var picture = board.GetComponent<Image>();
        var art = new SceneObject("BoardPicture", board);
        art.Transform.Stretch();
        art.SiblingIndex = 0;
        art.AddComponent<Image>(image =>
        {
            image.Sprite = picture?.Sprite ?? "board";
            image.RaycastTarget = false;
        });
        if (picture is not null)
        {
            picture.Enabled = false;
        }
        return board.AddComponent<ColorSelector>(selector =>
        {
            selector.bordRectTransform = art.Transform;
            selector.greenDiceBackground = "button/green";
            selector.yellowDiceBackground = "button/yellow";
            selector.blueDiceBackground = "button/blue";
            selector.redDiceBackground = "button/red";
            (selector.player1, selector.player2, selector.player3, selector.player4) = (scene.Seats[0], scene.Seats[1], scene.Seats[2], scene.Seats[3]);
        });
    }
}
