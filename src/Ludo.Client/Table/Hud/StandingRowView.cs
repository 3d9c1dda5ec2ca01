/*
 * Fills one prepared row of the result dialog from a StandingRow; UIResultDialog calls Show for
 * the standings it has rows for and switches the other rows off.
 */
using System.Globalization;
using Platform.Scenes;
using Platform.UI;

namespace Ludo;

/// <summary>One row of the result's standings: place, avatar and name in the seat's colour, the die faces and the captures.</summary>
public sealed class StandingRowView : Behaviour
{
    public Image medal = null!;
    public Text rank = null!;
    public Text playerName = null!;
    public Image avatar = null!;
    public Image avatarRing = null!;
    public List<Text> faceCounts = [];
    public Text captures = null!;

    public void Show(StandingRow row)
    {
        var colour = SeatColours.Of(row.Colour);
        medal.Color = colour;
        avatarRing.Color = colour;
        rank.Value = row.Place.ToString(CultureInfo.InvariantCulture);
        playerName.SetPlain(row.Name);
        avatar.Sprite = row.Avatar;
        // The loop runs over the texts, not the figures: texts without a figure are blanked, and
        // figures beyond the last text are not shown.
        for (var i = 0; i < faceCounts.Count; i++)
        {
            faceCounts[i].Value = i < row.FaceCounts.Count ? row.FaceCounts[i].ToString(CultureInfo.InvariantCulture) : "";
        }
        captures.Value = row.Captures.ToString(CultureInfo.InvariantCulture);
        SceneObject.SetActive(true);
    }
}
