using Ludo.Protocol;
using Platform.Logging;

namespace Common;

/// <summary>
/// The game's analytics: a line in the local log per screen and login, and nothing sent anywhere. The user
/// id is kept for this run only and is never written, so the log cannot tie the player to their account.
/// </summary>
public sealed class LogAnalytics : IAnalytics
{
    private bool _enabled = true;

    public static LogAnalytics Instance { get; } = new();

    public bool HasUserId { get; private set; }

    public void SetCurrentScreen(string screenName, string screenClass)
    {
        if (_enabled)
        {
            Log.Info($"Screen shown: {LogText.Escape(screenName)}");
        }
    }

    public void SetUserId(string userId) => HasUserId = !string.IsNullOrEmpty(userId);

    public void LogLogin()
    {
        if (_enabled)
        {
            Log.Info("Login event");
        }
    }

    public void SetCollectionEnabled(bool enabled) => _enabled = enabled;
}
