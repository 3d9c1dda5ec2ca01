/*
 * Drives the LoginConnectionService singleton through logins whose connection is missing, replaced
 * or refused, and checks what is shown and what the client was sent. The service and
 * Contexts.sharedInstance outlive a test, so the constructor sets both up and Dispose resets them.
 * A login does not finish inside the call: the connection answer is queued in the client and acted
 * on when Frame runs the dispatch system and a host step.
 */
using Common;
using Lobby;
using Ludo.Client.Tests.Lobby.SignIn;
using Ludo.Testing;
using Platform;

namespace Ludo.Client.Tests.Server;

[Collection(SharedContextsCollection.Name)]
public sealed class LoginConnectionServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly InMemoryClients _clients = new();
    private readonly ServerCommonSystem _dispatch = new(Contexts.sharedInstance);
    private readonly Toast _toast;

    public LoginConnectionServiceTests()
    {
        Contexts.sharedInstance.Reset();
        LoginConnectionService.Singleton.Initialize(Contexts.sharedInstance);
        LoginConnectionService.Singleton.ClientFactory = _clients;
        _toast = Toast.Create();
        Loading.Create();
        _host.Step(0);
    }

    public void Dispose()
    {
        LoginConnectionService.Singleton.Reset();
        LoginConnectionService.Singleton.ClientFactory = null;
        _host.Dispose();
        Contexts.sharedInstance.Reset();
    }

    [Fact]
    public void A_login_that_cannot_connect_is_shown_and_never_thrown_at_the_sign_in_that_called_it()
    {
        // Takes the test's factory away, so no client comes from it; the failure has to end in the
        // toast and a hidden loading view.
        LoginConnectionService.Singleton.ClientFactory = null;

        LoginConnectionService.Singleton.Login("id-1");

        Assert.Equal("Error when connecting with server..", _toast.messageText!.Value);
        Assert.False(Loading.Instance!.IsShown);
    }

    [Fact]
    public void A_second_login_leaves_the_first_connection_object_without_listeners()
    {
        LoginConnectionService.Singleton.Login("id-1");
        var first = _clients.Latest;
        LoginConnectionService.Singleton.Login("id-2");

        Assert.Equal(0, first.ListenerCount);
        Assert.Same(_clients.Latest, Contexts.sharedInstance.network.connection.Present().value);
        Frame();
        // The first client still holds a queued connection answer; a login here would mean that
        // something still reacted to it.
        Assert.Empty(first.Logins);
        Assert.Equal("id-2", Assert.Single(_clients.Latest.Logins).Parameters.GetUtfString("token"));
    }

    [Fact]
    public void A_failed_connection_answer_is_shown_and_sends_no_login()
    {
        _clients.Reachable = false;
        LoginConnectionService.Singleton.Login("id-1");
        var server = _clients.Latest;
        Frame();

        Assert.Empty(server.Logins);
        Assert.Equal("Error when connecting with server..", _toast.messageText!.Value);
        Assert.False(Loading.Instance!.IsShown);
    }

    private void Frame()
    {
        // Dispatch comes first, so that what the listeners set off is seen by the host step of the
        // same frame.
        _dispatch.Execute();
        _host.Step(0);
    }
}
