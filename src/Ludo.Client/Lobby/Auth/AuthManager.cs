using Common;
using Common.Language;
using Ludo.Protocol;
using Platform;
using Platform.Logging;
using Platform.Threading;

namespace Lobby;

/// <summary>
/// Who the player is, for the whole run: guest sign-in, the sign-in kept from an earlier start, the display
/// name, ID tokens for every online command, sign-out. Each completed sign-in hands a fresh ID token to the
/// game server's login. Main thread only; the service's answers are brought back onto it.
/// </summary>
public sealed class AuthManager : Singleton<AuthManager>, IIdTokenProvider
{
    private AuthService? _auth;
    private AuthUser? _user;
    private string _guestName = "";
    private bool _cloudReady;
    private string? _pendingGuestName;

    public static event Action? OnAuthStateChangedEvent;

    public bool IsGuest => _user?.IsAnonymous ?? false;

    public bool HasFacebookProvider => false;

    public bool HasAppleProvider => false;

    public AuthUser? User => _user;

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
    }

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
    private static bool LogTaskCompletion(Task task, string operation, string textKey)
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
            Toast.Instance?.ShowError(LanguageManager.GetString(textKey + "_error", operation + " encountered an error."));
            Log.Warning($"{operation} encountered an error. ({Failure(task)})");
            return false;
        }
        Toast.Instance?.ShowSuccess(LanguageManager.GetString(textKey + "_completed", operation + " completed!!"));
        Log.Info(operation + " completed");
        OnAuthStateChangedEvent?.Invoke();
        return true;
    }

    private static string Failure(Task task) => task.Exception?.InnerException switch
    {
        SignInException refused => $"{refused.GetType().Name} {(int)refused.Status}",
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
