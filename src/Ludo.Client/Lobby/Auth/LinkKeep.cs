namespace Lobby;

/// <summary>Which account a link conflict keeps; the other one's coins and links move into it.</summary>
public enum LinkKeep
{
    Current,
    Other,
}
