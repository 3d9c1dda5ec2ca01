using Ludo;
using Platform.Audio;
using Platform.Entities;
using Platform.Scenes;

namespace Common;

/// <summary>The sign-in scene's controller: hands the server address on and runs the sign-in systems.</summary>
public sealed class LoginController : Behaviour
{
    public ConnectionConfigs configs = new();
    public AudioSource musicAudioSource = null!;
    public AudioSource soundEffectAudioSource = null!;
    public Sounds sounds = new();
    public Feature? systems;

    private Contexts _contexts = null!;

    protected internal override void Start()
    {
        _contexts = Contexts.sharedInstance;
        _contexts.network.ReplaceConnectionConfigs(configs);
        AudioService.Singleton.Initialize(sounds, musicAudioSource, soundEffectAudioSource);
        systems = new LoginSystems(_contexts);
        systems.Initialize();
    }

    protected internal override void Update() => SystemTree.RunFrame(systems);

    protected internal override void OnDestroy() => SystemTree.Close(systems);

    protected internal override void OnApplicationQuit() => ConnectionShutdown.Disconnect(_contexts ?? Contexts.sharedInstance);
}
