/// <summary>The network context's event systems, built from the shared contexts as the scene lists build them.</summary>
public sealed partial class NetworkEventSystems
{
    public NetworkEventSystems(Contexts contexts)
        : this(contexts.network)
    {
    }
}
