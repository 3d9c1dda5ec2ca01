using Ludo.Data;
using Platform.Scenes;

namespace Ludo;

/// <summary>
/// Turns the board so that the chosen colour lies at the first seat, and gives the seats their colours
/// in board order from there, each with its dice background.
/// </summary>
public sealed class ColorSelector : Behaviour, IBoardTurner
{
    private static readonly Color[] s_boardOrder = [Color.Green, Color.Yellow, Color.Blue, Color.Red];

    public Transform bordRectTransform = null!;
    public string blueDiceBackground = "";
    public string greenDiceBackground = "";
    public string yellowDiceBackground = "";
    public string redDiceBackground = "";
    public LudoPlayerViewHolder player1 = null!;
    public LudoPlayerViewHolder player2 = null!;
    public LudoPlayerViewHolder player3 = null!;
    public LudoPlayerViewHolder player4 = null!;

    public static ColorSelector? Instance { get; private set; }

    /// <summary>The board's angle (clockwise on screen) that puts <paramref name="color"/> at the first seat.</summary>
    /// <remarks>The board picture has green top-left, then yellow, blue and red clockwise, and the first
    /// seat sits at its bottom-left corner: each quarter turn clockwise moves a colour one corner on.</remarks>
    public static float BoardAngle(Color color) => color switch
    {
        Color.Green => 270f,
        Color.Yellow => 180f,
        Color.Blue => 90f,
        Color.Red => 0f,
        _ => throw new ArgumentOutOfRangeException(nameof(color), color, "The board has no seat of this colour."),
    };

    public void SetColor(Color selected)
    {
        var angle = BoardAngle(selected);
        bordRectTransform.LocalRotation = angle;
        var first = Array.IndexOf(s_boardOrder, selected);
        LudoPlayerViewHolder[] panels = [player1, player2, player3, player4];
        for (var i = 0; i < panels.Length; i++)
        {
            var color = s_boardOrder[(first + i) % s_boardOrder.Length];
            SetTokenImage(panels[i], color, DiceBackground(color));
        }
    }

    public static void SetTokenImage(LudoPlayerViewHolder panel, Color color, string diceBackground)
    {
        panel.SetColor(color);
        panel.diceView.diceBackground.Sprite = diceBackground;
    }

    // A board turner a headless test registered stays in place; the closing table's selector has let go by now.
    protected override void Awake()
    {
        Instance = this;
        TableScreens.BoardTurner ??= this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
        if (TableScreens.BoardTurner == this)
        {
            TableScreens.BoardTurner = null;
        }
    }

    private string DiceBackground(Color color) => color switch
    {
        Color.Green => greenDiceBackground,
        Color.Yellow => yellowDiceBackground,
        Color.Blue => blueDiceBackground,
        _ => redDiceBackground,
    };
}
