namespace Lobby;

/// <summary>How the remote configuration's last fetch ended.</summary>
public enum FetchStatus
{
    /// <summary>Nothing was fetched yet, or the fetch has not answered.</summary>
    Pending,
    Success,
    Failure,
}
