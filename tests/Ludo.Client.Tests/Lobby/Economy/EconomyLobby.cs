using Common;
using Lobby;
using Ludo.Client.Tests.Lobby.SignIn;
using Ludo.Client.Tests.Server;
using Ludo.Protocol;
using Platform.Audio;
using Platform.Network;
using Platform.Scenes;
using Platform.UI;

namespace Ludo.Client.Tests.Lobby.Economy;

/// <summary>
/// The lobby signed in against the in-memory game server: the tests play the server's side of the coin
/// commands by reading <see cref="Sent"/> and answering with <see cref="Respond"/>.
/// </summary>
internal sealed class EconomyLobby : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-economy-").FullName;

    public EconomyLobby(int coins = 1000)
    {
        Game = new OnlineGame(new FakeSignInService(), _folder);
        Game.SignInAsGuest();
        Game.ServerSaysJoined(rejoined: false);
        Game.RunUntil(() => Game.Scene == SceneNames.Dashboard, "the lobby");
        Respond("sync_profile", Profile(coins));
    }

    public OnlineGame Game { get; }

    public InMemoryGameServerClient Server => Game.Server;

    public SilentAudioBackend Audio => (SilentAudioBackend)Game.Host.Engine.Audio;

    public static ServerObject Profile(int coins, bool collectable = false) =>
        new ServerObject().PutUtfString("displayName", "Asha").PutUtfString("imageUrl", "").PutInt("coins", coins).PutBool("collectable", collectable);

    /// <summary>The server's answer, handled by the lobby before this returns.</summary>
    public void Respond(string command, ServerObject parameters)
    {
        Server.Raise(new ServerEvent(ServerEventType.ExtensionResponse) { Command = command, Parameters = parameters });
        Game.RunUntil(() => Server.PendingEvents == 0, $"the answer {command}");
        Step(Frame);
    }

    /// <summary>The requests the game sent with <paramref name="command"/> ("control.…"), in order.</summary>
    public List<InMemoryGameServerClient.ExtensionRequest> Sent(string command) => [.. Server.Requests.Where(r => r.Command == command)];

    /// <summary>Runs frames until the game has sent <paramref name="count"/> requests of <paramref name="command"/>; its token comes from another thread.</summary>
    public InMemoryGameServerClient.ExtensionRequest WaitForSent(string command, int count = 1)
    {
        Game.RunUntil(() => Sent(command).Count >= count, $"request {command}");
        return Sent(command)[count - 1];
    }

    public void Step(float seconds) => Game.Host.Step(seconds);

    public void RunFor(double seconds) => Game.Host.RunFor(seconds, Frame);

    public SceneObject Find(string path)
    {
        var names = path.Split('/');
        var node = Game.Host.Engine.Roots.Select(root => FindIn(root, names[0])).FirstOrDefault(found => found is not null)
            ?? throw new InvalidOperationException($"No object {names[0]}.");
        foreach (var name in names.Skip(1))
        {
            node = node.Children.FirstOrDefault(child => child.Name == name) ?? throw new InvalidOperationException($"No object {path}.");
        }
        return node;
    }

    // Inactive objects too: a test looks at screens that a step has just closed.
    private static SceneObject? FindIn(SceneObject node, string name) =>
        node.Name == name ? node : node.Children.Select(child => FindIn(child, name)).FirstOrDefault(found => found is not null);

    public T Get<T>(string path) where T : class => Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on {path}.");

    public string TextOf(string path) => Get<Text>(path).Value;

    public void Tap(string path)
    {
        var centre = Find(path).Transform.Center;
        Game.Host.Click(centre.X, centre.Y);
        Step(Frame);
    }

    public int Played(string clip) => Audio.Plays.Count(p => p.Clip == clip);

    public void Dispose()
    {
        Game.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
