/*
 * Starts the lobby by setting up the shared services, building its systems and playing its music;
 * the base class then runs the systems each frame.
 */
using Ludo;
using Platform.Audio;

namespace Common;

/// <summary>The lobby scene's controller: runs the lobby's systems and its music.</summary>
public sealed class DashboardController : BaseEntityController
{
    public AudioSource musicAudioSource = null!;
    public AudioSource soundEffectAudioSource = null!;
    public Sounds sounds = new();

    protected override void Start()
    {
        contexts = Contexts.sharedInstance;
        NetworkEntityService.Singleton.Initialize(contexts, offline: false);
        AudioService.Singleton.Initialize(sounds, musicAudioSource, soundEffectAudioSource);
        // Until this is set, the base class's Update and OnDestroy return early.
        systems = new DashboardSystems(contexts);
        systems.Initialize();
        AudioService.Singleton.Play(SoundType.DashboardMusic);
    }
}
