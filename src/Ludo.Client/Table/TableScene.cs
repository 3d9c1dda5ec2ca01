using Platform.Scenes;

namespace Ludo;

/// <summary>
/// What the table scene's builder parts hand each other while they lay the table out: the board
/// builder fills in the token views, the seat builder the panels, the HUD builder the overlays.
/// </summary>
public sealed partial class TableScene
{
    public TableScene(SceneObject root, LudoController controller)
    {
        Root = root;
        Controller = controller;
    }

    /// <summary>The scene's canvas: every table object lives below it.</summary>
    public SceneObject Root { get; }

    public LudoController Controller { get; }

    public Refs Refs => Controller.refs;
}
