using Ludo.Desktop.Scenes;
using Platform;

namespace Ludo.Desktop.Hosting;

/// <summary>The scenes the desktop program can open by name.</summary>
internal static class GameScenes
{
    /// <summary>The scene shown when the command line names none.</summary>
    public const string First = ShowcaseScene.Name;

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(ShowcaseScene.Name, ShowcaseScene.Build);
    }
}
