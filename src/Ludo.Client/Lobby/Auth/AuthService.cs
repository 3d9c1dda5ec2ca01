using Platform.Logging;

namespace Lobby;

/// <summary>
/// The game's side of our sign-in service: who is signed in (and which providers their account links), their
/// ID token and the refresh token that renews it. An ID token is renewed when it has expired or is about to, and one renewal runs at a time, because the
/// service rotates the refresh token on each use and takes a second use of an old one as theft. Safe to call
/// from any thread; <see cref="StateChanged"/> is raised on the thread that changed the user.
/// </summary>
public sealed class AuthService
{
    /// <summary>An ID token this close to its expiry is renewed before it is handed out.</summary>
    public static readonly TimeSpan RenewBefore = TimeSpan.FromSeconds(60);

    private readonly SessionFile? _file;
    private readonly TimeProvider _time;
    private readonly SemaphoreSlim _renewal = new(1, 1);
    private readonly object _lock = new();
    private KeptSession? _session;
    private string? _idToken;
    private DateTimeOffset _idTokenExpires;

    public AuthService(SignInClient client, SessionFile? file, TimeProvider? time = null)
    {
        Client = client;
        _file = file;
        _time = time ?? TimeProvider.System;
    }

    public event Action? StateChanged;

    public SignInClient Client { get; }

    /// <summary>The clock of token expiry and of the waits of a sign-in.</summary>
    public TimeProvider Time => _time;

    public AuthUser? CurrentUser { get; private set; }

    /// <summary>Takes up the sign-in kept from an earlier start, without asking the service; true when there was one.</summary>
    public bool RestoreKeptSession()
    {
        if (_file?.Load() is not { } kept)
        {
            return false;
        }
        lock (_lock)
        {
            _session = kept;
            _idToken = null;
            CurrentUser = new AuthUser(kept.UserId, kept.DisplayName);
        }
        return true;
    }

    public async Task<AuthUser> SignInAnonymouslyAsync(string displayName, CancellationToken cancellationToken = default)
    {
        var result = await Client.SignUpGuestAsync(displayName, cancellationToken).ConfigureAwait(false);
        var user = Accept(result);
        StateChanged?.Invoke();
        return user;
    }

    /// <summary>
    /// Hands a provider's code to our server: a sign-in when nobody is signed in here, else a link to the
    /// signed-in account (a guest keeps its coins). The answer's session replaces the one kept.
    /// </summary>
    /// <exception cref="SignInException">Refused; a link conflict carries both accounts and nothing changed.</exception>
    public async Task<ProviderSignInResult> SignInWithProviderAsync(ProviderGrant grant, CancellationToken cancellationToken = default)
    {
        var result = HasSession
            ? await AsCallerAsync(bearer => Client.ProviderSignInAsync(grant, bearer, cancellationToken), cancellationToken).ConfigureAwait(false)
            : await Client.ProviderSignInAsync(grant, null, cancellationToken).ConfigureAwait(false);
        Accept(result.Session, result.Account.Providers);
        StateChanged?.Invoke();
        return result;
    }

    /// <summary>Keeps one of the two accounts of a link conflict; the server moves the other's coins and links into it.</summary>
    public async Task<ProviderSignInResult> ResolveLinkConflictAsync(string ticket, LinkKeep keep, CancellationToken cancellationToken = default)
    {
        var result = await AsCallerAsync(bearer => Client.ResolveLinkConflictAsync(bearer, ticket, keep, cancellationToken), cancellationToken)
            .ConfigureAwait(false);
        Accept(result.Session, result.Account.Providers);
        StateChanged?.Invoke();
        return result;
    }

    /// <summary>Asks which providers the signed-in account links, and keeps the answer on <see cref="CurrentUser"/>.</summary>
    public async Task<AccountInfo> RefreshAccountAsync(CancellationToken cancellationToken = default) =>
        Keep(await AsCallerAsync(bearer => Client.GetAccountAsync(bearer, cancellationToken), cancellationToken).ConfigureAwait(false));

    public async Task<AccountInfo> UnlinkAsync(string providerId, CancellationToken cancellationToken = default) =>
        Keep(await AsCallerAsync(bearer => Client.UnlinkAsync(bearer, providerId, cancellationToken), cancellationToken).ConfigureAwait(false));

    /// <summary>The current ID token, renewed first when <paramref name="forceRefresh"/> or when it is near its expiry.</summary>
    /// <exception cref="InvalidOperationException">Nobody is signed in.</exception>
    /// <exception cref="SignInException">The service refused; when the session has ended the player is signed out.</exception>
    public async Task<string> GetIdTokenAsync(bool forceRefresh, CancellationToken cancellationToken = default)
    {
        await _renewal.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            KeptSession session;
            lock (_lock)
            {
                session = _session ?? throw new InvalidOperationException("Nobody is signed in.");
                if (!forceRefresh && _idToken is { } current && _time.GetUtcNow() + RenewBefore < _idTokenExpires)
                {
                    return current;
                }
            }
            SignInResult result;
            try
            {
                result = await Client.RefreshAsync(session.RefreshToken, cancellationToken).ConfigureAwait(false);
            }
            catch (SignInException refused) when (refused.SessionEnded)
            {
                Log.Warning("The kept sign-in has ended at the service; sign in again.");
                Forget();
                StateChanged?.Invoke();
                throw;
            }
            Accept(result);
            return result.IdToken;
        }
        finally
        {
            _renewal.Release();
        }
    }

    public async Task<string> UpdateDisplayNameAsync(string displayName, CancellationToken cancellationToken = default)
    {
        var token = await GetIdTokenAsync(false, cancellationToken).ConfigureAwait(false);
        var name = await Client.SetDisplayNameAsync(token, displayName, cancellationToken).ConfigureAwait(false);
        lock (_lock)
        {
            if (_session is { } session)
            {
                _session = session with { DisplayName = name };
                CurrentUser = new AuthUser(session.UserId, name, CurrentUser?.Providers);
                _file?.Save(_session);
            }
        }
        return name;
    }

    /// <summary>Signs out here at once and ends the session at the service; a service that cannot be reached is logged.</summary>
    public async Task SignOutAsync()
    {
        var session = _session;
        Forget();
        StateChanged?.Invoke();
        if (session is null)
        {
            return;
        }
        try
        {
            await Client.SignOutAsync(session.RefreshToken).ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is HttpRequestException or SignInException or OperationCanceledException)
        {
            Log.Warning($"The sign-in service was not told of the sign-out ({exception.GetType().Name}).");
        }
    }

    private bool HasSession
    {
        get
        {
            lock (_lock)
            {
                return _session is not null;
            }
        }
    }

    // A token the server no longer takes (expired on the way) is renewed once and the call made again.
    private async Task<T> AsCallerAsync<T>(Func<string, Task<T>> call, CancellationToken cancellationToken)
    {
        try
        {
            return await call(await GetIdTokenAsync(false, cancellationToken).ConfigureAwait(false)).ConfigureAwait(false);
        }
        catch (SignInException refused) when (refused.Code == SignInException.SessionInvalid)
        {
            return await call(await GetIdTokenAsync(true, cancellationToken).ConfigureAwait(false)).ConfigureAwait(false);
        }
    }

    private AccountInfo Keep(AccountInfo account)
    {
        lock (_lock)
        {
            if (CurrentUser is { } user && user.UserId == account.UserId)
            {
                CurrentUser = user with { Providers = account.Providers };
            }
        }
        return account;
    }

    private AuthUser Accept(SignInResult result, IReadOnlyList<string>? providers = null)
    {
        lock (_lock)
        {
            _session = new KeptSession(result.UserId, result.DisplayName, result.RefreshToken);
            _idToken = result.IdToken;
            _idTokenExpires = _time.GetUtcNow() + TimeSpan.FromSeconds(Math.Max(0, result.ExpiresIn));
            // A refresh says nothing of the providers: what is known of the same account stays.
            var known = CurrentUser?.UserId == result.UserId ? CurrentUser.Providers : null;
            CurrentUser = new AuthUser(result.UserId, result.DisplayName, providers ?? known);
            try
            {
                _file?.Save(_session);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The sign-in could not be kept for the next start: {exception.Message}");
            }
            return CurrentUser;
        }
    }

    private void Forget()
    {
        lock (_lock)
        {
            _session = null;
            _idToken = null;
            CurrentUser = null;
            _file?.Delete();
        }
    }
}
