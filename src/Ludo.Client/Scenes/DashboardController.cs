using Ludo;
using Platform.Audio;
using Platform.Entities;
using Platform.Scenes;

namespace Common;

/// <summary>The lobby scene's controller: runs the lobby's systems.</summary>
public sealed class DashboardController : Behaviour
{
    public AudioSource musicAudioSource = null!;
    public AudioSource soundEffectAudioSource = null!;
    public Sounds sounds = new();
    public Feature? systems;

    private Contexts _contexts = null!;

    protected internal override void Start()
    {
        _contexts = Contexts.sharedInstance;
        NetworkEntityService.Singleton.Initialize(_contexts, offline: false);
        AudioService.Singleton.Initialize(sounds, musicAudioSource, soundEffectAudioSource);
        systems = new DashboardSystems(_contexts);
        systems.Initialize();
        AudioService.Singleton.Play(SoundType.DashboardMusic);
    }

    protected internal override void Update() => SystemTree.RunFrame(systems);

    protected internal override void OnDestroy() => SystemTree.Close(systems);

    protected internal override void OnApplicationQuit() => ConnectionShutdown.Disconnect(_contexts ?? Contexts.sharedInstance);
}
