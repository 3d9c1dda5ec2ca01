using Common.Language;
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Ludo;

/// <summary>Lays out the no-move note of a seat: a solid strip over the seat's name, for the moment it shows.</summary>
internal static class NoMoveNoteBuilder
{
    private static readonly Vector2 s_size = new(200, 40);

    /// <summary>The strip's centre, from the panel's: where the name is written.</summary>
    private static readonly Vector2 s_centre = new(OfflineLayout.NameX, OfflineLayout.NameY - 14);
    private static readonly ColorRgba s_strip = new(30, 38, 62, 255);

    public static NoMoveNote Attach(LudoPlayerViewHolder panel)
    {
        var content = panel.diceView.SceneObject.Parent ?? panel.SceneObject;
        var holder = HudStyle.Centred(content, "NoMoveNote", s_centre, s_size);
        var pill = HudStyle.Centred(holder, "Note", Vector2.Zero, s_size);
        pill.AddComponent<Image>(i =>
        {
            i.Sprite = "white";
            i.Color = s_strip;
            i.RaycastTarget = false;
        });
        var text = HudStyle.Caption(pill, "Text", $"<b>{NoMoveNote.DefaultText}</b>", Vector2.Zero, s_size, 24, HudStyle.Gold);
        LanguageText.Bind(text, "no_move");
        text.Wrap = false;
        pill.SetActive(false);
        return holder.AddComponent<NoMoveNote>(n =>
        {
            n.note = pill;
            n.text = text;
        });
    }
}
