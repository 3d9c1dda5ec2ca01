using Common;
using Common.Language;
using Ludo.Protocol;
using Platform;
using Platform.Logging;
using Platform.Threading;

namespace Lobby;

/// <summary>
/// Who the player is, for the whole run: guest sign-in, provider sign-in through the system browser (which
/// links the provider to the player signed in already, so a guest keeps its coins), the link conflict, unlink,
/// the sign-in kept from an earlier start, the display name, ID tokens for every online command, sign-out.
/// Each completed sign-in hands a fresh ID token to the game server's login. Main thread only; the service's
/// answers are brought back onto it.
/// </summary>
public sealed class AuthManager : Singleton<AuthManager>, IIdTokenProvider
{
    private AuthService? _auth;
    private AuthUser? _user;
    private string _guestName = "";
    private bool _cloudReady;
    private string? _pendingGuestName;
    private bool _isLinkAccount;
    private IReadOnlyList<SignInProvider> _providers = [];
    private CancellationTokenSource? _browserWait;
    private LinkConflict? _conflict;

    public static event Action? OnAuthStateChangedEvent;

    public static event Action? OnAccountLinkFailEvent;

    /// <summary>Raised when the server has said which sign-in providers it offers.</summary>
    public static event Action? OnProvidersChangedEvent;

    public bool IsGuest => _user?.IsAnonymous ?? false;

    public bool HasFacebookProvider => _user?.HasProvider(SignInProvider.Facebook) ?? false;

    public bool HasAppleProvider => _user?.HasProvider(SignInProvider.Apple) ?? false;

    public AuthUser? User => _user;

    /// <summary>The conflict of the last link, until the player chose or dismissed it.</summary>
    public LinkConflict? PendingConflict => _conflict;

    /// <summary>True while the system browser is at a provider's page and the game waits for its answer.</summary>
    public bool IsWaitingForBrowser => _browserWait is not null;

    /// <summary>True when our server offers sign-in with <paramref name="providerId"/> now.</summary>
    public bool IsProviderConfigured(string providerId) => _providers.Any(provider => provider.ProviderId == providerId);

    /// <summary>Signs in with Facebook, or links it to the player signed in already (a guest keeps its account and coins).</summary>
    public void LoginWithFacebook() => StartProviderSignIn(SignInProvider.Facebook);

    /// <summary>Signs in with Apple, or links it to the player signed in already.</summary>
    public void LoginWithApple() => StartProviderSignIn(SignInProvider.Apple);

    /// <summary>Ends the wait for the browser; the flow ends as cancelled and nothing changes.</summary>
    public void CancelBrowserSignIn() => _browserWait?.Cancel();

    /// <summary>Hands the browser's code to our server: linked to the signed-in player, or a sign-in when there is none.</summary>
    public void LinkOrSignInWithCredentials(ProviderGrant grant)
    {
        if (_auth is not { } auth)
        {
            return;
        }
        var link = _isLinkAccount;
        var (operation, key) = Operation(link);
        Loading.Instance?.Show((link ? AccountTexts.AccountLinking
            : grant.ProviderId == SignInProvider.Apple ? AccountTexts.SigningInApple : AccountTexts.SigningInFacebook).Resolve());
        OnMainThread(auth.SignInWithProviderAsync(grant), done =>
        {
            if (done.Exception?.InnerException is SignInException { Conflict: { } conflict })
            {
                Loading.Instance?.Hide();
                Log.Info("The provider account is linked to another player; the player chooses which account to keep.");
                _conflict = conflict;
                ConfirmLinkConflict();
                return;
            }
            _user = auth.CurrentUser ?? _user;
            if (LogTaskCompletion(done, operation, key))
            {
                Log.Info($"{LogText.Quote(done.ResultOf().DisplayName)}{(link ? " linked account" : " signed in")}");
            }
        });
    }

    /// <summary>Asks the player which account of the link conflict to keep; without a conflict, says something went wrong.</summary>
    public void ConfirmLinkConflict()
    {
        if (_conflict is not { } conflict)
        {
            Toast.Instance?.ShowError(AccountTexts.SomethingWentWrong.Resolve());
            return;
        }
        if (ChoiceDialog.Instance is not { } dialog)
        {
            _conflict = null;
            return;
        }
        dialog.Show(AccountTexts.ConflictQuestion.Resolve(),
            new ChoiceDialog.Choice(AccountTexts.KeepThisAccount.Resolve(), "button/green", () => HandleDeleteUser(LinkKeep.Current), Summary(conflict.Current)),
            new ChoiceDialog.Choice(AccountTexts.KeepOtherAccount.Resolve(), "button/blue", () => HandleDeleteUser(LinkKeep.Other), Summary(conflict.Other)),
            new ChoiceDialog.Choice(AccountTexts.Cancel.Resolve(), "button/red", DismissLinkConflict));
    }

    /// <summary>
    /// Keeps one account of the link conflict: the server retires the other, moving its coins and links into the
    /// kept one in one transaction. The game then logs in again with the kept account.
    /// </summary>
    public void HandleDeleteUser(LinkKeep keep)
    {
        if (_auth is not { } auth || _conflict is not { } conflict)
        {
            Toast.Instance?.ShowError(AccountTexts.SomethingWentWrong.Resolve());
            return;
        }
        // The ticket serves once, whatever the answer.
        _conflict = null;
        var before = _user?.UserId;
        Loading.Instance?.Show(AccountTexts.DeletingExistingAccount.Resolve());
        OnMainThread(auth.ResolveLinkConflictAsync(conflict.Ticket, keep), done =>
        {
            if (!LogTaskCompletion(done, "Merge", "merge"))
            {
                // An account at a table is merged after the game: the same choice may be made again.
                if (done.Exception?.InnerException is SignInException { Code: "account_in_game" })
                {
                    _conflict = conflict;
                }
                return;
            }
            var merged = done.ResultOf();
            Log.Info($"{LogText.Quote(merged.DisplayName)} linked account");
            // Keeping the other account changes who is signed in, which logs in again by itself.
            if (merged.UserId == before)
            {
                _user = auth.CurrentUser;
                LoginConnectionService.Singleton.Login(merged.IdToken);
            }
        });
    }

    /// <summary>Removes one provider from the signed-in account; the server refuses to drop the only way into it.</summary>
    public void UnlinkAccount(string providerId)
    {
        if (_auth is not { } auth)
        {
            return;
        }
        OnMainThread(auth.UnlinkAsync(providerId), done =>
        {
            _user = auth.CurrentUser ?? _user;
            if (LogTaskCompletion(done, "Unlink", "unlink"))
            {
                Log.Info($"{LogText.Quote(_user?.DisplayName ?? "")} unlinked account");
            }
        });
    }

    /// <summary>Remembers the name and signs in as a new guest.</summary>
    /// <remarks>Asked for before the sign-in service has answered its first check, it starts once it has.</remarks>
    public void LoginWithGuest(string guestName)
    {
        if (_auth is not { } auth)
        {
            _pendingGuestName = guestName;
            Log.Info("Guest sign-in waits for the sign-in service.");
            return;
        }
        _guestName = guestName;
        _isLinkAccount = false;
        OnMainThread(auth.SignInAnonymouslyAsync(guestName), done =>
        {
            if (LogTaskCompletion(done, "Sign-in", "sign_in"))
            {
                Log.Info($"{LogText.Quote(done.ResultOf().DisplayName)} signed in");
            }
        });
    }

    /// <summary>The current ID token; a renewed one when <paramref name="forceRefresh"/> or when it is near expiry.</summary>
    public Task<string> TokenAsync(bool forceRefresh) =>
        _auth?.GetIdTokenAsync(forceRefresh) ?? Task.FromException<string>(new InvalidOperationException("Nobody is signed in."));

    /// <summary>Signs out here and at the service; the caller disconnects and opens sign-in.</summary>
    public void SignOut()
    {
        if (_auth is { CurrentUser: not null } auth)
        {
            OnMainThread(auth.SignOutAsync().ContinueWith(_ => true, TaskScheduler.Default), _ => AuthStateChanged());
        }
    }

    /// <summary>Changes the signed-in player's name at the service.</summary>
    public void SetDisplayName(string name)
    {
        if (_auth is { } auth)
        {
            OnMainThread(auth.UpdateDisplayNameAsync(name), done => LogTaskCompletion(done, "Display name", "display_name"));
        }
    }

    protected override void OnEnable()
    {
        InitializeCloud.OnCloudAvailable += InitCloud;
        if (!_cloudReady && InitializeCloud.FindCurrent() is { cloudInitialized: true })
        {
            InitCloud();
        }
    }

    protected override void OnDisable() => InitializeCloud.OnCloudAvailable -= InitCloud;

    protected override void OnDestroy()
    {
        _browserWait?.Cancel();
        if (_auth is { } auth)
        {
            auth.StateChanged -= OnServiceStateChanged;
        }
        _auth = null;
    }

    private void InitCloud()
    {
        if (_cloudReady || IsDestroyed || OnlineServices.Current is not { } services)
        {
            return;
        }
        _cloudReady = true;
        LoginConnectionService.Singleton.Analytics.SetCollectionEnabled(true);
        _auth = services.Auth;
        _auth.StateChanged += OnServiceStateChanged;
        NetworkEntityService.Singleton.TokenProvider = this;
        LoginConnectionService.Singleton.TokenProvider = this;
        _auth.RestoreKeptSession();
        AuthStateChanged();
        if (_pendingGuestName is { } name && _user is null)
        {
            _pendingGuestName = null;
            LoginWithGuest(name);
        }
        LoadProviders(_auth);
    }

    private void LoadProviders(AuthService auth) => OnMainThread(auth.Client.GetProvidersAsync(), done =>
    {
        if (!done.IsCompletedSuccessfully)
        {
            Log.Warning($"The sign-in providers could not be read ({Failure(done)}); only the guest sign-in is offered.");
            return;
        }
        _providers = done.ResultOf();
        OnProvidersChangedEvent?.Invoke();
    });

    private void StartProviderSignIn(string providerId)
    {
        if (_browserWait is not null)
        {
            return;
        }
        if (_auth is not { } auth)
        {
            Loading.Instance?.Hide();
            Toast.Instance?.ShowError(LanguageManager.GetString("sign_in_error", "Sign-in encountered an error."));
            return;
        }
        // One signed in already links the provider to that account: signing it out first would lose a guest.
        _isLinkAccount = _user is not null;
        var (operation, key) = Operation(_isLinkAccount);
        if (_providers.FirstOrDefault(provider => provider.ProviderId == providerId) is not { } provider)
        {
            Loading.Instance?.Hide();
            Toast.Instance?.ShowError(LanguageManager.GetString(key + "_error", operation + " encountered an error."));
            return;
        }
        var wait = new CancellationTokenSource();
        _browserWait = wait;
        Loading.Instance?.Hide();
        ChoiceDialog.Instance?.Show(AccountTexts.ContinueInBrowser.Resolve(),
            new ChoiceDialog.Choice(AccountTexts.Cancel.Resolve(), "button/red", CancelBrowserSignIn));
        var browser = new BrowserSignIn(Engine.Addresses, auth.Time);
        var closeTab = LanguageManager.GetText(AccountTexts.CloseTab.Key, AccountTexts.CloseTab.English);
        OnMainThread(browser.AuthorizeAsync(provider, closeTab, wait.Token), done =>
        {
            _browserWait = null;
            wait.Dispose();
            ChoiceDialog.Instance?.Hide();
            if (done.IsCompletedSuccessfully)
            {
                LinkOrSignInWithCredentials(done.ResultOf());
                return;
            }
            Loading.Instance?.Hide();
            var failure = (done.Exception?.InnerException as BrowserSignInException)?.Failure ?? BrowserSignInFailure.Refused;
            Log.Info(failure == BrowserSignInFailure.Cancelled ? "User cancelled login" : $"The browser sign-in ended without a code: {failure}.");
            Toast.Instance?.ShowError(failure switch
            {
                BrowserSignInFailure.Cancelled => AccountTexts.YouCancelledLogin.Resolve(),
                BrowserSignInFailure.WrongState => AccountTexts.WrongState.Resolve(),
                BrowserSignInFailure.TimedOut => AccountTexts.TimedOut.Resolve(),
                BrowserSignInFailure.NotOpened => AccountTexts.NotOpened.Resolve(),
                _ => LanguageManager.GetString(key + "_error", operation + " encountered an error."),
            });
        });
    }

    private void DismissLinkConflict()
    {
        _conflict = null;
        Log.Info("The link conflict was left as it is; nothing changed.");
    }

    private static string Summary(AccountInfo account) =>
        account.DisplayName + "\n" + LanguageManager.FormatText(AccountTexts.AccountCoins.Key, AccountTexts.AccountCoins.English, account.Coins);

    private static (string Operation, string Key) Operation(bool link) => link ? ("Link Account", "link_account") : ("Sign-in", "sign_in");

    private void RefreshAccount(AuthService auth, AuthUser user) => OnMainThread(auth.RefreshAccountAsync(), done =>
    {
        if (!done.IsCompletedSuccessfully)
        {
            Log.Warning($"The account's linked providers could not be read ({Failure(done)}).");
            return;
        }
        if (_user?.UserId == user.UserId)
        {
            _user = auth.CurrentUser;
            OnAuthStateChangedEvent?.Invoke();
        }
    });

    private void OnServiceStateChanged()
    {
        var mainThread = Engine.MainThread;
        mainThread.Post(AuthStateChanged);
    }

    private void AuthStateChanged()
    {
        if (_auth is not { } auth || IsDestroyed)
        {
            return;
        }
        var current = auth.CurrentUser;
        if (current?.UserId == _user?.UserId)
        {
            _user = current;
            return;
        }
        var signedIn = current is not null;
        if (!signedIn && _user is { } old)
        {
            Log.Info("Signed out " + LogText.Escape(old.UserId));
        }
        _user = current;
        if (!signedIn)
        {
            return;
        }
        Log.Info("Signed in " + LogText.Escape(current!.UserId));
        Loading.Instance?.Show(LanguageManager.GetString("connecting_with_server", "Connecting with server.."));
        var user = current;
        OnMainThread(UpdateDisplayName(auth, user).ContinueWith(_ => TokenAsync(true), TaskScheduler.Default).Unwrap(), done =>
        {
            Loading.Instance?.Hide();
            if (_user?.UserId != user.UserId)
            {
                return;
            }
            if (!done.IsCompletedSuccessfully)
            {
                // Neither the token nor the failure's text goes to the log.
                Log.Warning($"No ID token for the game server login ({Failure(done)}).");
                return;
            }
            LoginConnectionService.Singleton.Login(done.ResultOf());
            RefreshAccount(auth, user);
        });
        OnAuthStateChangedEvent?.Invoke();
    }

    // A guest keeps the name typed at its first sign-in; the service took it with the sign-up already
    // unless that left the account without one.
    private Task UpdateDisplayName(AuthService auth, AuthUser user) =>
        !user.IsAnonymous || user.DisplayName.Length > 0 || _guestName.Trim().Length == 0
            ? Task.CompletedTask
            : auth.UpdateDisplayNameAsync(_guestName).ContinueWith(_ => { }, TaskScheduler.Default);

    /// <summary>Shows (in the player's language, from the texts under <paramref name="textKey"/>) and logs how an
    /// operation ended and hides the loading panel; true when it succeeded.</summary>
    private bool LogTaskCompletion(Task task, string operation, string textKey)
    {
        Loading.Instance?.Hide();
        if (task.IsCanceled)
        {
            Toast.Instance?.ShowError(LanguageManager.GetString(textKey + "_canceled", operation + " canceled."));
            Log.Info(operation + " canceled.");
            return false;
        }
        if (task.IsFaulted)
        {
            if (task.Exception?.InnerException is SignInException { PlayerText: { Length: > 0 } said } refused && s_explainedRefusals.Contains(refused.Code))
            {
                Toast.Instance?.ShowPlainError(said);
            }
            else
            {
                Toast.Instance?.ShowError(LanguageManager.GetString(textKey + "_error", operation + " encountered an error."));
            }
            Log.Warning($"{operation} encountered an error. ({Failure(task)})");
            if (_isLinkAccount)
            {
                OnAccountLinkFailEvent?.Invoke();
            }
            return false;
        }
        Toast.Instance?.ShowSuccess(LanguageManager.GetString(textKey + "_completed", operation + " completed!!"));
        Log.Info(operation + " completed");
        OnAuthStateChangedEvent?.Invoke();
        return true;
    }

    // Refusals whose text tells the player what to do; the rest are a plain failure to them.
    private static readonly HashSet<string?> s_explainedRefusals =
        ["provider_already_linked", "last_sign_in_method", "not_linked", "account_in_game", "ticket_invalid", "account_closed"];

    private static string Failure(Task task) => task.Exception?.InnerException switch
    {
        SignInException refused => $"{refused.GetType().Name} {(int)refused.Status} {LogText.Escape(refused.Code ?? "")}",
        { } other => other.GetType().Name,
        null => "cancelled",
    };

    private void OnMainThread<T>(Task<T> task, Action<Task<T>> continuation)
    {
        var mainThread = Engine.MainThread;
        task.ContinueWith(done => mainThread.Post(() =>
        {
            if (!IsDestroyed)
            {
                continuation(done);
            }
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
