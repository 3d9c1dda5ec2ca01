using System.Numerics;

namespace Ludo;

/// <summary>
/// Where the squares of the board art lie, in cells of its 15 x 15 grid measured from the top-left corner
/// (a cell's centre is at +0.5). Quadrant 0 is the bottom-left base of the unturned board (red), the
/// others follow clockwise; tokens walk clockwise too. Every quadrant is quadrant 0 turned a quarter
/// turn clockwise per index about the board's centre.
/// </summary>
public static class BoardSquares
{
    public const int Cells = 15;
    public const int Quadrants = 4;
    public const int SquaresPerQuadrant = 13;
    public const int HomeEntries = 6;
    public const int TokensPerQuadrant = 4;

    private const float Centre = Cells / 2f;

    // Quadrant 0's stretch of the track, from its start square (beside its base) clockwise.
    private static readonly (int Column, int Row)[] s_quadrantTrack =
    [
        (6, 13), (6, 12), (6, 11), (6, 10), (6, 9),
        (5, 8), (4, 8), (3, 8), (2, 8), (1, 8), (0, 8),
        (0, 7), (0, 6),
    ];

    /// <summary>Centre of entry <paramref name="index"/> (0-51) of the shared track, the square numbered index + 1.</summary>
    public static Vector2 Track(int index)
    {
        var (column, row) = s_quadrantTrack[index % SquaresPerQuadrant];
        return Turn(new Vector2(column + 0.5f, row + 0.5f), index / SquaresPerQuadrant);
    }

    /// <summary>Centre of entry <paramref name="entry"/> (0-5) of a quadrant's home column; entry 5 is the finish in the centre.</summary>
    public static Vector2 Home(int quadrant, int entry) =>
        Turn(new Vector2(7.5f, 13.5f - entry), quadrant);

    /// <summary>Centre of the base spot <paramref name="spot"/> (0-3) of a quadrant.</summary>
    public static Vector2 Base(int quadrant, int spot)
    {
        var column = spot % 2 == 0 ? 2f : 4f;
        var row = spot < 2 ? 11f : 13f;
        return Turn(new Vector2(column, row), quadrant);
    }

    /// <summary>A cell point turned <paramref name="quarters"/> quarter turns clockwise (on screen, y down) about the centre.</summary>
    public static Vector2 Turn(Vector2 cellPoint, int quarters)
    {
        var p = cellPoint - new Vector2(Centre, Centre);
        for (var i = 0; i < ((quarters % 4) + 4) % 4; i++)
        {
            p = new Vector2(-p.Y, p.X);
        }
        return p + new Vector2(Centre, Centre);
    }
}
