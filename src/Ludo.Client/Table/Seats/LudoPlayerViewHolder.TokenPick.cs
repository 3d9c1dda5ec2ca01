using System.Collections;
using Platform.Logging;
using Platform.Threading;

namespace Ludo;

public partial class LudoPlayerViewHolder
{
    private Routine? _offerReveal;

    /// <summary>True while the player's offered tokens are marked and one of them must be picked.</summary>
    public bool IsPickingToken { get; private set; }

    /// <summary>
    /// Marks the offered tokens of <paramref name="tokens"/> once the dice shows its number, and takes
    /// the turn ring off the dice meanwhile, so the player looks at the board, not at the dice; a list
    /// with no offer takes the marks away at once.
    /// </summary>
    public void OfferTokens(IReadOnlyList<Token> tokens)
    {
        StopRoutine(_offerReveal);
        _offerReveal = null;
        var offered = tokens.Where(t => t.hint && t.id >= 0 && t.id < tokenViews.Count).Select(t => tokenViews[t.id]).ToList();
        if (offered.Count == 0)
        {
            EndOffer();
            return;
        }
        _offerReveal = StartRoutine(RevealWhenTheDiceShows(offered));
    }

    private IEnumerator RevealWhenTheDiceShows(List<TokenView> offered)
    {
        yield return new WaitUntil(() => !diceView.IsRolling);
        foreach (var view in tokenViews)
        {
            var mark = HintMark(view);
            if (offered.Contains(view))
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
        Log.Info($"{offered.Count} token(s) of {SceneObject.Name} are marked to be picked.");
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
