/*
 * Ties each scene name to one builder instance, created here; this method does not call Build on
 * them itself.
 */
using Ludo;
using Platform;

namespace Common;

/// <summary>Registers the game's scenes with an engine.</summary>
public static class GameScenes
{
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(SceneNames.Login, new LoginSceneBuilder());
        engine.Scenes.Register(SceneNames.Dashboard, new DashboardSceneBuilder());
        engine.Scenes.Register(SceneNames.Ludo, new LudoSceneBuilder());
    }
}
