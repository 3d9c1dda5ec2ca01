using System.Net;

namespace Ludo.LoadTest;

/// <summary>What one load run does: how many bots, at which tables, for how long, against which server.</summary>
internal sealed record LoadOptions
{
    public required int Bots { get; init; }

    /// <summary>Seats of each table: 2 or 4.</summary>
    public required int Seats { get; init; }

    /// <summary>The entry fee ("boot_amount") the bots ask for.</summary>
    public required int Fee { get; init; }

    /// <summary>How long the bots play once all of them are logged in.</summary>
    public required TimeSpan Duration { get; init; }

    /// <summary>Stop sooner, once this many games have reached their result.</summary>
    public int? Games { get; init; }

    /// <summary>A server already running on this machine; null to start our own in a child process.</summary>
    public IPEndPoint? Server { get; init; }

    /// <summary>A second node of the same cluster as <see cref="Server"/>: every other bot connects there.</summary>
    public IPEndPoint? SecondNode { get; init; }

    /// <summary>The sign-in service of <see cref="Server"/>.</summary>
    public Uri? SignIn { get; init; }

    /// <summary>True to sign the bots up as guests over HTTP; false to mint their tokens in our own server.</summary>
    public required bool GuestSignUp { get; init; }

    /// <summary>How long a bot waits before each roll and move; zero answers at once.</summary>
    public required TimeSpan Think { get; init; }

    /// <summary>True to move a random hinted token, false the first.</summary>
    public required bool RandomToken { get; init; }
}
