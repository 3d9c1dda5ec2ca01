using Platform.Entities;

// The catalogue lives in the global namespace so that game code in Ludo, Offline, Common and
// Sources.Systems.Common.Network reaches contexts, entities, components and matchers without usings.

/// <summary>The three contexts of the program, shared by every scene for the life of the process.</summary>
public sealed class Contexts : IContexts
{
    /// <summary>The name under which the Ludo context's player-id index is registered.</summary>
    public const string PlayerId = "PlayerId";

    private static Contexts? s_sharedInstance;

    public Contexts()
    {
        login = new LoginContext();
        ludo = new LudoContext();
        network = new NetworkContext();
        allContexts = [login, ludo, network];
        InitializeEntityIndices();
    }

    public static Contexts sharedInstance => s_sharedInstance ??= new Contexts();

    /// <summary>
    /// Puts new, empty contexts in place of the shared ones, free of the groups and collectors of every
    /// system made so far. For code that runs tables in a process where earlier systems were never torn down.
    /// </summary>
    public static void ReplaceSharedInstance() => s_sharedInstance = new Contexts();

    public LoginContext login { get; }

    public LudoContext ludo { get; }

    public NetworkContext network { get; }

    /// <summary>login, ludo, network.</summary>
    public IContext[] allContexts { get; }

    public void Reset()
    {
        foreach (var context in allContexts)
        {
            context.Reset();
        }
    }

    private void InitializeEntityIndices() =>
        ludo.AddEntityIndex(new PrimaryEntityIndex<LudoEntity, string>(
            PlayerId,
            ludo.GetGroup(LudoMatcher.PlayerId),
            static (entity, component) => ((PlayerIdComponent?)component ?? entity.playerId)?.Value));
}
