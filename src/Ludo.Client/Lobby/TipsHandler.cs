using System.Globalization;
using Common;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>
/// A row of tip chips: one chip per amount of <see cref="tips"/>, in order, each showing the coin sprite and
/// the amount. A chip only shows the amount; its button does nothing.
/// </summary>
public sealed class TipsHandler : Behaviour
{
    public const string ChipFormat = "<sprite=0> {0}";

    /// <summary>Template of one chip: a <see cref="TextSetter"/> on a button.</summary>
    public TextSetter? TipChipsPrefab;

    public SceneObject? Container;
    public List<int> tips = [];

    protected override void Start()
    {
        if (Container is null || TipChipsPrefab is null)
        {
            return;
        }
        Container.Clear();
        foreach (var tip in tips)
        {
            var chip = SceneObject.Instantiate(TipChipsPrefab, Container);
            chip.SceneObject.Name = $"Tip{tip}";
            chip.SetText(string.Format(CultureInfo.InvariantCulture, ChipFormat, tip));
            if (chip.GetComponentInChildren<Button>() is { } button)
            {
                button.onClick.RemoveAllListeners();
                button.onClick.AddListener(static () => { });
            }
        }
    }
}
