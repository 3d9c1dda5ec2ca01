using Microsoft.Extensions.Logging;
using Platform.Logging;
using Platform.Threading;

namespace Ludo;

public partial class LudoPlayerViewHolder
{
    private readonly List<TokenView> _offered = new(Token.PerPlayer);
    private EngineTimer? _offerReveal;
    private Func<bool>? _diceStopped;

    /// <summary>True while the player's offered tokens are marked and one of them must be picked.</summary>
    public bool IsPickingToken { get; private set; }

    /// <summary>
    /// Marks the offered tokens of <paramref name="tokens"/> once the dice shows its number, and takes
    /// the turn ring off the dice meanwhile, so the player looks at the board, not at the dice; a list
    /// with no offer takes the marks away at once.
    /// </summary>
    public void OfferTokens(IReadOnlyList<Token> tokens)
    {
        _offerReveal?.Stop();
        _offered.Clear();
        for (var i = 0; i < tokens.Count; i++)
        {
            if (tokens[i] is { hint: true, id: var id } && id >= 0 && id < tokenViews.Count)
            {
                _offered.Add(tokenViews[id]);
            }
        }
        if (_offered.Count == 0)
        {
            EndOffer();
            return;
        }
        OfferRevealTimer.StartWhen(DiceStoppedCheck);
    }

    private EngineTimer OfferRevealTimer => _offerReveal ??= new EngineTimer(this, RevealOffer);

    private Func<bool> DiceStoppedCheck => _diceStopped ??= DiceStopped;

    protected override void Awake()
    {
        // Made with the table, so the first offer of a game makes nothing.
        _ = OfferRevealTimer;
        _ = DiceStoppedCheck;
    }

    private bool DiceStopped() => !diceView.IsRolling;

    private void RevealOffer()
    {
        foreach (var view in tokenViews)
        {
            var mark = HintMark(view);
            if (_offered.Contains(view))
            {
                mark?.Show();
            }
            else
            {
                mark?.Hide();
            }
        }
        IsPickingToken = true;
        turnHighlightIndicator.Transform.AnchoredPosition = profilePicImage.Transform.AnchoredPosition;
        if (Log.IsEnabled(LogLevel.Information))
        {
            Log.Info($"{_offered.Count} token(s) of {SceneObject.Name} are marked to be picked.");
        }
    }

    private void EndOffer()
    {
        foreach (var view in tokenViews)
        {
            HintMark(view)?.Hide();
        }
        IsPickingToken = false;
        turnHighlightIndicator.Transform.AnchoredPosition = diceView.Transform.AnchoredPosition;
    }

    private static TokenHintMark? HintMark(TokenView view) => view.GetComponentInChildren<TokenHintMark>(includeInactive: true);
}
