/*
 * Opens the dashboard scene on a headless host and gives tests a player's hands: find an object by
 * path, tap it, press a key, fill a field. The constructor sets the static game and profile data
 * first and loads the scene last, so the lobby starts from known values. Dispose resets that data,
 * as it would otherwise reach the next test.
 */
using Common;
using Lobby;
using Platform;
using Platform.Input;
using Platform.Scenes;
using Platform.UI;

namespace Ludo.Client.Tests.Lobby.Screens;

/// <summary>The lobby scene on a headless engine, with the game mode and the profile put back afterwards.</summary>
internal sealed class LobbyScene : IDisposable
{
    public const float Frame = 1f / 60f;

    public LobbyScene(bool offline = false, int? coins = null)
    {
        Contexts.sharedInstance.Reset();
        GameData.PlayOnline(0, 0);
        GameData.PrivateCode = null;
        GameData.offlineNames = null;
        GameData.SelectedColor = Data.Color.Blue;
        if (offline)
        {
            GameData.PlayWithRobot(2);
        }
        // Null coins mean that no profile has arrived, while 0 means a profile with an empty
        // purse; the lobby treats the two differently.
        ProfileData.Initialized = coins is not null;
        ProfileData.Coins = coins ?? 0;
        GameScenes.Register(Host.Engine);
        Host.Engine.Scenes.LoadScene(SceneNames.Dashboard);
        Host.Step(Frame);
    }

    /// <summary>
    /// Made by its initialiser, before the constructor body that already uses it.
    /// </summary>
    public HeadlessHost Host { get; } = new();

    public Engine Engine => Host.Engine;

    public string Scene => Engine.Scenes.ActiveSceneName ?? "";

    public UIMainMenu Menu => Engine.FindObjectsOfType<UIMainMenu>().Single();

    /// <summary>
    /// The first name is searched at any depth under the roots, each later one only among direct
    /// children. "UIPlayOnline/Back" thus finds the panel anywhere, then its own Back. A missing
    /// name throws, so a wrong path fails at once.
    /// </summary>
    public SceneObject Find(string path)
    {
        SceneObject? node = null;
        foreach (var name in path.Split('/'))
        {
            node = node is null
                ? Engine.Roots.Select(root => FindIn(root, name)).FirstOrDefault(found => found is not null)
                : node.Children.FirstOrDefault(child => child.Name == name);
            if (node is null)
            {
                throw new InvalidOperationException($"No object {path}.");
            }
        }
        return node!;
    }

    // Inactive objects too: a test looks at panels that a step has just closed.
    private static SceneObject? FindIn(SceneObject node, string name) =>
        node.Name == name ? node : node.Children.Select(child => FindIn(child, name)).FirstOrDefault(found => found is not null);

    public T Screen<T>() where T : Behaviour => Engine.FindObjectsOfType<T>(includeInactive: true).Single();

    /// <summary>A tap in the middle of the object, as the player would make it, then a frame.</summary>
    public void Tap(string path)
    {
        var centre = Find(path).Transform.Center;
        Host.Click(centre.X, centre.Y);
        Host.Step(Frame);
    }

    public void Press(Key key)
    {
        Engine.Input.Press(key);
        Host.Step(Frame);
    }

    /// <summary>
    /// Sets the value directly, without focus or key presses, so it does not show whether a player
    /// could type there.
    /// </summary>
    public void Type(string path, string text)
    {
        var field = Find(path).GetComponentInChildren<InputField>()!;
        field.Value = text;
        Host.Step(Frame);
    }

    /// <summary>
    /// Null when no toast is showing, so an old message is not taken for a new one.
    /// </summary>
    public string? ToastText => Toast.Instance is { IsShown: true, messageText: { } text } ? text.Value : null;

    public void Dispose()
    {
        Host.Dispose();
        Contexts.sharedInstance.Reset();
        ProfileData.Initialized = false;
        ProfileData.Coins = 0;
        GameData.PlayOnline(0, 0);
        GameData.offlineNames = null;
        GameData.PrivateCode = null;
    }
}
