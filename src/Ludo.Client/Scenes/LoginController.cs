using Ludo;
using Platform.Audio;

namespace Common;

/// <summary>The sign-in scene's controller: hands the server address on and runs the sign-in systems.</summary>
public sealed class LoginController : BaseEntityController
{
    public ConnectionConfigs configs = new();
    public AudioSource musicAudioSource = null!;
    public AudioSource soundEffectAudioSource = null!;
    public Sounds sounds = new();

    protected override void Start()
    {
        contexts = Contexts.sharedInstance;
        contexts.network.ReplaceConnectionConfigs(configs);
        AudioService.Singleton.Initialize(sounds, musicAudioSource, soundEffectAudioSource);
        systems = new LoginSystems(contexts);
        systems.Initialize();
    }
}
