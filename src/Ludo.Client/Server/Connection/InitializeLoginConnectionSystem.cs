using Platform;
using Platform.Entities;
using Platform.Logging;

namespace Common;

/// <summary>
/// The sign-in scene's connection step: reports the screen and, when a connection object survives from an
/// earlier scene (after a loss), gives it the sign-in listeners again, so that connecting it anew logs in.
/// </summary>
public sealed class InitializeLoginConnectionSystem : IInitializeSystem
{
    public InitializeLoginConnectionSystem(Contexts contexts)
    {
        LoginConnectionService.Singleton.Initialize(contexts);
        var scene = Engine.Current?.Scenes.ActiveSceneName ?? SceneNames.Login;
        LoginConnectionService.Singleton.Analytics.SetCurrentScreen(scene, scene);
    }

    public void Initialize()
    {
        Log.Info("Initialize..");
        LoginConnectionService.Singleton.SubscribeCurrent();
    }
}
