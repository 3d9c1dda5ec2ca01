namespace Common;

/// <summary>What the game reports about its use: screens shown and logins. Nothing here leaves the machine.</summary>
public interface IAnalytics
{
    void SetCurrentScreen(string screenName, string screenClass);

    void SetUserId(string userId);

    void LogLogin();

    void SetCollectionEnabled(bool enabled);
}
