using Common;
using Platform;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Ludo;

/// <summary>
/// The table scene, laid out in code: the board with its token views, the four seat panels, the pot
/// and the overlays, then the controller with the values a scene file would hold.
/// </summary>
public sealed partial class LudoSceneBuilder : ISceneBuilder
{
    private static readonly ColorRgba s_tableBackground = new(22, 36, 62, 255);

    public void Build(Engine engine)
    {
        var root = new SceneObject("Ludo");
        root.Transform.Stretch();
        root.AddComponent<Image>(image =>
        {
            image.Color = s_tableBackground;
            image.RaycastTarget = false;
        });
        var controller = new SceneObject("LudoController", root).AddComponent<LudoController>();
        var scene = new TableScene(root, controller);

        (scene.Refs.musicAudioSource, scene.Refs.soundEffectAudioSource, scene.Refs.sounds) = SceneAudio.Create(root);
        controller.configs = SettingsAssets.Find<Configs>() ?? new Configs();

        BuildBoard(scene);
        BuildSeats(scene);
        BuildHud(scene);

        controller.potAmount ??= new SceneObject("PotAmount", root).AddComponent<Text>();
    }

    // The parts are private partial methods, not plain partial void ones: C# requires a part with an
    // accessibility to be written, so a part file left out of the build fails it instead of dropping
    // the board, the seats or the HUD from the table without a word.

    /// <summary>The board, its waypoints and the sixteen token views.</summary>
    private partial void BuildBoard(TableScene scene);

    /// <summary>The four seat panels, listed in <see cref="LudoController.slots"/>.</summary>
    private partial void BuildSeats(TableScene scene);

    /// <summary>Pot, count-down, result dialog, chat, waiting panels and the leave buttons.</summary>
    private partial void BuildHud(TableScene scene);
}
