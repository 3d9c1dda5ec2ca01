/// <summary>The table's event systems, built from the shared contexts as the scene lists build them.</summary>
public sealed partial class LudoEventSystems
{
    public LudoEventSystems(Contexts contexts)
        : this(contexts.ludo)
    {
    }
}
