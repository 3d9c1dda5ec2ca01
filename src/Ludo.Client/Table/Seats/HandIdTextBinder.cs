/*
 * Writes the hand number into its own text element when the listener is called, and registers for
 * that only if isLudo is set.
 */
using Common.Language;
using Platform.Scenes;
using Platform.UI;

namespace Ludo;

/// <summary>Shows the table's hand number.</summary>
public sealed class HandIdTextBinder : Behaviour, IAnyHandIdListener
{
    public bool isLudo;

    private Text? _amountText;

    public void OnAnyHandId(LudoEntity entity, long value)
    {
        if (_amountText is not null)
        {
            _amountText.Value = LanguageManager.Format("hand_id", "Hand Id: {0}", value);
        }
    }

    protected override void Start()
    {
        // Fetched before registering, since OnAnyHandId drops a number while there is no text.
        _amountText = GetComponent<Text>();
        if (isLudo)
        {
            Contexts.sharedInstance.ludo.CreateEntity().AddAnyHandIdListener(this);
        }
    }
}
