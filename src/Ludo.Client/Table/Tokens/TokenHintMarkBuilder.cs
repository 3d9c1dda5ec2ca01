using System.Numerics;
using Platform.Scenes;
using Platform.UI;

namespace Ludo;

/// <summary>Lays out the hint mark of one token view: hidden until the token is offered.</summary>
internal static class TokenHintMarkBuilder
{
    /// <summary>The ring's size and the arrow's, as parts of the token's size.</summary>
    private const float RingPart = 1.5f;
    private const float ArrowPart = 0.75f;

    public static TokenHintMark Attach(SceneObject tokenView, float tokenSize)
    {
        var mark = new SceneObject("HintMark", tokenView);
        mark.Transform.Stretch();
        // Under the character, so the token itself stays in plain sight inside its ring.
        mark.Transform.SetAsFirstSibling();

        var ring = Centred(mark, "Ring", Vector2.Zero, tokenSize * RingPart).AddComponent<Image>(i =>
        {
            i.Sprite = "hint/ring";
            i.Color = TokenHintMark.MarkColour;
            i.RaycastTarget = false;
        });
        var arrowSize = tokenSize * ArrowPart;
        var arrow = Centred(mark, "Arrow", new Vector2(0f, -(tokenSize + arrowSize) / 2f), arrowSize).AddComponent<Image>(i =>
        {
            i.Sprite = "hint/arrow";
            i.Color = TokenHintMark.MarkColour;
            i.RaycastTarget = false;
        });

        var hint = mark.AddComponent<TokenHintMark>(m =>
        {
            m.ring = ring;
            m.arrow = arrow;
        });
        mark.SetActive(false);
        return hint;
    }

    private static SceneObject Centred(SceneObject parent, string name, Vector2 centre, float size)
    {
        var node = new SceneObject(name, parent);
        node.Transform.Place(new Vector2(0.5f, 0.5f), centre, new Vector2(size, size));
        return node;
    }
}
