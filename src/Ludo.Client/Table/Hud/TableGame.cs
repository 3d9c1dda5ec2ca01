namespace Ludo;

/// <summary>Whether the table's game is being played: a player sits at it and no result has been shown or announced.</summary>
public static class TableGame
{
    public static bool IsOn(LudoContext context)
    {
        if (UIResultDialog.Instance is { IsOpen: true } || context.GetGroup(LudoMatcher.GameOver).count > 0)
        {
            return false;
        }
        return context.GetGroup(LudoMatcher.AllOf(LudoMatcher.Player, LudoMatcher.LudoPlayerView)).count > 0;
    }
}
