using Ludo.Desktop.Scenes;
using Platform;

namespace Ludo.Desktop.Hosting;

/// <summary>The scenes the desktop program can open by name: the game's, the widget gallery and the art showcase.</summary>
internal static class DesktopScenes
{
    /// <summary>
    /// The scene shown when the command line names none: sign-in, or the lobby when the player asked to
    /// play offline; a table asked for on the command line opens at once, and its mode is put into the
    /// game mode here; an online table opens after the sign-in.
    /// </summary>
    public static string ChooseFirst(DesktopOptions options)
    {
        Offline.RobotPace.ForThisRun = options.RobotSpeed;
        foreach (var face in options.Dice ?? [])
        {
            Offline.OfflineService.Singleton.ScriptedFaces.Enqueue(face);
        }
        if (options.Robots is { } seats)
        {
            Common.GameData.PlayWithRobot(seats);
            return Common.SceneNames.Ludo;
        }
        if (options.PassAndPlay is { } names)
        {
            Common.GameData.PassAndPlay(names.Length, [.. names]);
            return Common.SceneNames.Ludo;
        }
        if (options.OnlineSeats is { } onlineSeats)
        {
            Common.GameData.PlayOnline(onlineSeats, options.Boot);
            Common.LoginConnectionService.Singleton.SceneAfterNextSignIn = Common.SceneNames.Ludo;
        }
        else if (options.PrivateCode is { } code)
        {
            Common.GameData.PlayWithFriend(code, options.Boot, options.CreatePrivate);
            Common.LoginConnectionService.Singleton.SceneAfterNextSignIn = Common.SceneNames.Ludo;
        }
        return options.Offline ? Common.SceneNames.Dashboard : Common.SceneNames.Login;
    }

    public static void Register(Engine engine)
    {
        Common.GameScenes.Register(engine);
        GalleryScene.Register(engine.Scenes);
        engine.Scenes.Register(ShowcaseScene.Name, ShowcaseScene.Build);
    }
}
