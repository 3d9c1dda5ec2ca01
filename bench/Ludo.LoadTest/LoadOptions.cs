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

    /// <summary>
    /// A soak: besides the figures, checks that no table stalled, that the server's live memory did not grow past
    /// <see cref="MemoryGrowth"/> after <see cref="WarmUp"/>, and that the coins add up; any failed check fails the run.
    /// </summary>
    public bool Soak { get; init; }

    /// <summary>Play before the soak's first memory measure, so start-up and the first tables' allocations are not counted as growth.</summary>
    public TimeSpan WarmUp { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>How much the live heap may grow from the warm-up's measure to the end of a soak, as a fraction.</summary>
    public double MemoryGrowth { get; init; } = 0.10;

    /// <summary>A table with no frame for its players this long, before its result, is counted as stuck.</summary>
    public TimeSpan StuckAfter { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>The SQLite file of <see cref="Server"/>, read for the soak's coin audit; our own server's is found by itself.</summary>
    public string? Database { get; init; }
}
