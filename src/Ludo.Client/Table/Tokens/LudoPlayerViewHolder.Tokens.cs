namespace Ludo;

public partial class LudoPlayerViewHolder
{
    /// <summary>The views of this seat's tokens: entry k shows the token with id k.</summary>
    public List<TokenView> tokenViews = [];
}
