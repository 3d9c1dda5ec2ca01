using Platform.Entities;

namespace Ludo;

/// <summary>The table's HUD: entry fee collection, the result, the pot and the count-down.</summary>
public sealed class UiSystems : Feature
{
    public UiSystems(Contexts contexts)
    {
        Add(new CollectBootSystem(contexts));
        Add(new WinParticlesEmitSystem(contexts));
        Add(new PlayerBetAnimationSystem(contexts));
        Add(new PotPointsDisplaySystem(contexts));
        Add(new CountDownTimerSystem(contexts));
    }
}
