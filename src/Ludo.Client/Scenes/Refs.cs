using Platform.Audio;
using Platform.Scenes;
using Platform.UI;

namespace Ludo;

/// <summary>
/// The table scene's shared references, held by the unique <c>RoroZezuvRefs</c> component. The table's
/// parts add the references they own in their own partial files.
/// </summary>
public sealed partial class Refs
{
    public AudioSource musicAudioSource = null!;
    public AudioSource soundEffectAudioSource = null!;
    public Sounds sounds = new();

    /// <summary>Shown while the table waits for players.</summary>
    public SceneObject? waitingForPlayerPanel;

    public SceneObject? noInternetPanel;
    public Button? startPrivateGameButton;
}
