namespace Ludo.Desktop.Hosting;

/// <summary>What the command line asked the desktop program to do.</summary>
internal sealed record DesktopOptions
{
    public const int CanvasWidth = 1280;
    public const int CanvasHeight = 720;

    /// <summary>Stop by itself after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG file that receives the last frame before the program stops.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Scene opened first, by name; null opens the game's own first scene.</summary>
    public string? Scene { get; init; }

    public int WindowWidth { get; init; } = CanvasWidth;

    public int WindowHeight { get; init; } = CanvasHeight;

    /// <summary>Factor on the engine clock, so tests can run animations faster than real time.</summary>
    public float TimeScale { get; init; } = 1;

    /// <summary>Measure this many frames of the scene against a bare drawing loop and print the figures.</summary>
    public int? BenchFrames { get; init; }

    /// <summary>Seats of a robot table to open at once; null opens none.</summary>
    public int? Robots { get; init; }

    /// <summary>Names of the pass-and-play players of a table to open at once; null opens none.</summary>
    public string[]? PassAndPlay { get; init; }

    /// <summary>The robots' pace for this run; null leaves it to the stored preference.</summary>
    public global::Offline.RobotSpeed? RobotSpeed { get; init; }

    /// <summary>Faces the offline die shows first, in order; null rolls at random from the start.</summary>
    public int[]? Dice { get; init; }

    /// <summary>The gateways of the game server to play on, in the order they are tried; null takes those of the settings.</summary>
    public IReadOnlyList<ServerAddress>? Servers { get; init; }

    /// <summary>
    /// The sign-in address of each of <see cref="Servers"/> (or of the settings' own server), in the same order;
    /// null takes port <see cref="ServerAddress.DefaultSignInPort"/> of each gateway's host.
    /// </summary>
    public IReadOnlyList<Uri>? SignIns { get; init; }

    /// <summary>Play offline only: no sign-in, no server.</summary>
    public bool Offline { get; init; }

    /// <summary>Seats of a public online table to open after sign-in; null opens the lobby.</summary>
    public int? OnlineSeats { get; init; }

    /// <summary>The entry fee asked for at the online table or the created private room.</summary>
    public int Boot { get; init; } = DesktopCommandLine.DefaultBoot;

    /// <summary>Code of a private room to join (or, with <see cref="CreatePrivate"/>, to create) after sign-in.</summary>
    public string? PrivateCode { get; init; }

    public bool CreatePrivate { get; init; }

    /// <summary>PNG file that receives a sheet of every sprite; no window is opened.</summary>
    public string? ArtSheet { get; init; }
}
