using Platform.Entities;

namespace Ludo;

/// <summary>
/// Seats players on the seat panels, turned so that the local player sits on the first panel; nobody is
/// seated before the local player has a seat and a character. A seated player keeps its panel.
/// </summary>
public sealed class AddPlayerSystem : ReactiveSystem<LudoEntity>
{
    private readonly Contexts _contexts;
    private readonly IGroup<LudoEntity> _players;

    public AddPlayerSystem(Contexts contexts)
        : base(contexts.ludo)
    {
        _contexts = contexts;
        _players = contexts.ludo.GetGroup(LudoMatcher.AllOf(LudoMatcher.Player, LudoMatcher.Slot, LudoMatcher.CharacterName));
    }

    /// <summary>The panel of a player at <paramref name="slot"/> when the local player sits at <paramref name="mySlot"/>.</summary>
    public static int PanelIndex(int mySlot, int slot) => ((mySlot - slot) % 4 + 4) % 4;

    protected override ICollector<LudoEntity> GetTrigger(IContext<LudoEntity> context) =>
        context.CreateCollector(LudoMatcher.AllOf(LudoMatcher.Player, LudoMatcher.Slot, LudoMatcher.CharacterName));

    protected override bool Filter(LudoEntity entity) => entity.isPlayer && entity.hasSlot;

    protected override void Execute(List<LudoEntity> entities)
    {
        var players = _players.GetEntities();
        if (!players.Any(p => p.isPlayerSelf) || !_contexts.ludo.hasLudoSlots || !_contexts.ludo.hasMySlot)
        {
            return;
        }
        var panels = _contexts.ludo.ludoSlots.value;
        var mySlot = _contexts.ludo.mySlot.value;
        foreach (var player in players.ToArray())
        {
            if (player.hasLudoPlayerView || !player.hasSlot || !player.hasCharacterName)
            {
                continue;
            }
            var panel = panels[PanelIndex(mySlot, player.slot.value)];
            panel.Link(player);
            player.AddLudoPlayerView(panel);
            player.AddViewIndex(panel.SceneObject.SiblingIndex);
            panel.SetCharacterName(player.characterName.Value);
            panel.SetPlayer(true);
        }
    }
}
