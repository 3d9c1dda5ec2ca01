using Common;
using Lobby;
using Ludo.Testing.Oidc;
using Platform.Scenes;
using Platform.Services;
using Platform.UI;

namespace Ludo.Client.Tests.Lobby.SignIn;

/// <summary>
/// The headless game with a test OpenID Connect provider behind Facebook (and Apple when asked), and an address
/// opener that plays the system browser: it follows the authorization page to the game's loopback receiver.
/// </summary>
public sealed class ProviderGame : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-provider-").FullName;

    /// <remarks>Made in the test's own method: the engine it makes current would not outlive an async helper.</remarks>
    public ProviderGame(TestOidcProvider provider, string responseMode = "query")
    {
        Provider = provider;
        Service.Accounts.Providers[SignInProvider.Facebook] = (provider, responseMode);
        Game = new OnlineGame(Service, _folder);
        Game.Host.Engine.Addresses = Browser;
        Browser.Provider = provider;
        Game.RunUntil(() => AuthManager.Instance?.IsProviderConfigured(SignInProvider.Facebook) == true, "the providers");
    }

    public TestOidcProvider Provider { get; }

    public FakeSignInService Service { get; } = new();

    public OnlineGame Game { get; }

    public BrowsingOpener Browser { get; } = new();

    public AuthManager Auth => AuthManager.Instance!;

    /// <summary>A guest signs in and reaches the lobby.</summary>
    public void GuestInLobby(string name = "Asha")
    {
        Game.SignInAsGuest(name);
        Game.ServerSaysJoined(rejoined: false);
        Game.RunUntil(() => Game.Scene == SceneNames.Dashboard, "the lobby");
    }

    public void Click(string root, string name)
    {
        var node = FindUnder(root, name);
        Assert.True(node.ActiveInHierarchy, $"{root}/{name} is not shown.");
        Game.Host.Click(node.Transform.Position.X + node.Transform.Size.X / 2, node.Transform.Position.Y + node.Transform.Size.Y / 2);
        Game.Host.Step(1f / 60f);
    }

    public SceneObject FindUnder(string root, string name)
    {
        var top = Game.Host.Engine.Roots.FirstOrDefault(node => node.Name == root) ?? throw new InvalidOperationException($"No root {root}.");
        return Search(top, name) ?? throw new InvalidOperationException($"No {name} under {root}.");
    }

    public bool Shown(string root, string name) => FindUnder(root, name).ActiveInHierarchy;

    public string? ChoiceText => ChoiceDialog.Instance is { IsShown: true, txtMessage: { } text } ? text.Value : null;

    /// <summary>No overlay is left over the screen.</summary>
    public void AssertNoOverlay()
    {
        Assert.False(Game.LoadingShown, "The loading overlay stayed up: " + Loading.Instance?.messageText?.Value);
        Assert.Null(ChoiceText);
        Assert.False(Auth.IsWaitingForBrowser);
    }

    public void Dispose()
    {
        Game.Dispose();
        // An answer still on its way may keep the session a moment after the game has gone.
        SpinWait.SpinUntil(TryDeleteFolder, TimeSpan.FromSeconds(10));
    }

    private bool TryDeleteFolder()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static SceneObject? Search(SceneObject node, string name) =>
        node.Name == name ? node : node.Children.Select(child => Search(child, name)).FirstOrDefault(found => found is not null);

    /// <summary>The system browser: each address it is asked to open is followed to the end, unless the test holds it.</summary>
    public sealed class BrowsingOpener : IAddressOpener
    {
        private readonly List<string> _opened = [];

        public TestOidcProvider? Provider { get; set; }

        /// <summary>When set, pages are opened but the player never finishes there.</summary>
        public bool Idle { get; set; }

        public IReadOnlyList<string> Opened
        {
            get
            {
                lock (_opened)
                {
                    return [.. _opened];
                }
            }
        }

        public Task<HttpResponseMessage>? Browsing { get; private set; }

        public bool Open(string address)
        {
            lock (_opened)
            {
                _opened.Add(address);
            }
            if (!Idle && Provider is { } provider)
            {
                Browsing = Task.Run(() => provider.BrowseAsync(new Uri(address)));
            }
            return true;
        }
    }
}
