using Common;
using Platform.UI;

namespace Ludo;

/// <summary>
/// The table scene's controller: puts the table's unique components in place, starts the services and
/// builds the table's system tree, offline or online as <see cref="GameData.Offline"/> says.
/// </summary>
public sealed class LudoController : BaseEntityController
{
    public List<LudoPlayerViewHolder> slots = [];
    public Refs refs = new();
    public Text potAmount = null!;
    public Configs configs = new();

    protected override void Start()
    {
        contexts = Contexts.sharedInstance;
        contexts.ludo.SetConfigs(configs);
        contexts.ludo.SetPotAmount(potAmount);
        // Offline, commands become entities that the offline rules answer instead of the server.
        NetworkEntityService.Singleton.Initialize(contexts, GameData.Offline);
        AudioService.Singleton.Initialize(refs.sounds, refs.musicAudioSource, refs.soundEffectAudioSource);
        contexts.ludo.SetLudoSlots(slots);
        // Leaving the table returns to the lobby unless a later step chooses otherwise.
        contexts.network.ReplaceSceneToLoad("Dashboard");
        contexts.ludo.SetRoroZezuvRefs(refs);
        systems = new LudoSystems(contexts);
        systems.Initialize();
    }
}
