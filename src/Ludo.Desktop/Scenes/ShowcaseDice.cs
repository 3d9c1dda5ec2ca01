using Platform.Audio;
using Platform.Input;
using Platform.Logging;
using Platform.Scenes;
using Platform.UI;

namespace Ludo.Desktop.Scenes;

/// <summary>A dice of the showcase that rattles and turns to its next face when clicked.</summary>
internal sealed class ShowcaseDice : Behaviour, IPointerClickHandler
{
    public int Face { get; private set; } = 1;

    public void OnPointerClick(PointerEvent pointer)
    {
        Face = Face % 6 + 1;
        GetComponent<Image>()!.Sprite = $"dice/{Face}";
        var sound = GetComponent<AudioSource>()!;
        sound.SetClip("sfx/dice_roll");
        sound.Play();
        Log.Info($"Dice shows {Face}");
    }
}
