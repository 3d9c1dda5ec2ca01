using Ludo.Desktop.Scenes;
using Platform;
using Platform.Gallery;

namespace Ludo.Desktop.Hosting;

/// <summary>The scenes the desktop program can open by name: the game's, the widget gallery and the art showcase.</summary>
internal static class DesktopScenes
{
    /// <summary>The scene shown when the command line names none: the game's sign-in.</summary>
    public const string First = Common.SceneNames.Login;

    public static void Register(Engine engine)
    {
        Common.GameScenes.Register(engine);
        GalleryScene.Register(engine.Scenes);
        engine.Scenes.Register(ShowcaseScene.Name, ShowcaseScene.Build);
    }
}
