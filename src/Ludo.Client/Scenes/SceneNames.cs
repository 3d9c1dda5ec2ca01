namespace Common;

/// <summary>The names the game's scenes are loaded by.</summary>
public static class SceneNames
{
    public const string Login = "Login";
    public const string Dashboard = "Dashboard";
    public const string Ludo = "Ludo";
}
