using Common;
using Platform;
using Platform.Scenes;

namespace Ludo;

/// <summary>The table scene: its controller, the four seat panels and the pot label.</summary>
public sealed class LudoSceneBuilder : ISceneBuilder
{
    private const int Seats = 4;

    public void Build(Engine engine)
    {
        var root = new SceneObject("Ludo");
        var slots = new List<LudoPlayerViewHolder>(Seats);
        for (var seat = 0; seat < Seats; seat++)
        {
            slots.Add(new SceneObject($"Player{seat + 1}", root).AddComponent<LudoPlayerViewHolder>());
        }
        var pot = new SceneObject("PotAmount", root);
        var controller = new SceneObject("LudoController", root).AddComponent<LudoController>();
        controller.slots = slots;
        controller.potAmount = pot;
        controller.configs = SettingsAssets.Find<Configs>() ?? new Configs();
    }
}
