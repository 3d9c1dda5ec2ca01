using Platform.Scenes;

namespace Ludo;

/// <summary>The board as laid out: its object, its path manager and the sixteen token views (quadrant k holds entries 4k to 4k + 3).</summary>
public sealed record TableBoard(SceneObject Board, LudoPathManager PathManager, List<TokenView> TokenViews);
