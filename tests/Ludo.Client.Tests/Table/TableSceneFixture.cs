using Common;
using Ludo.Testing;
using Platform;
using Platform.Audio;
using Platform.Network;

namespace Ludo.Client.Tests.Table;

/// <summary>
/// The "Ludo" scene as the game opens it, on a headless engine and the shared contexts, online unless
/// asked otherwise (no server: the tests play its part by creating the entities it would cause).
/// </summary>
public sealed class TableSceneFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public TableSceneFixture(bool offline = false, bool robots = true, int seats = 4)
    {
        Contexts.Reset();
        TableScreens.ResultDialog = null;
        TableScreens.BoardTurner = null;
        if (offline)
        {
            if (robots)
            {
                GameData.PlayWithRobot(seats);
            }
            else
            {
                GameData.PassAndPlay(seats, [.. Enumerable.Range(0, seats).Select(i => $"P{i}")]);
            }
        }
        else
        {
            GameData.PlayOnline(seats, 500);
        }
        GameScenes.Register(Host.Engine);
        Host.Engine.Scenes.LoadScene(SceneNames.Ludo);
        Host.Step(Frame);
    }

    public HeadlessHost Host { get; } = new();

    public Contexts Contexts { get; } = Contexts.sharedInstance;

    public LudoContext Ludo => Contexts.ludo;

    public List<LudoPlayerViewHolder> Panels => Ludo.ludoSlots.Present().value;

    public Refs Refs => Ludo.roroZezuvRefs.Present().value;

    /// <summary>Engine times at which <paramref name="sound"/> was played.</summary>
    public List<double> Played(SoundType sound)
    {
        var clip = Refs.sounds.Find(sound)?.clip;
        return [.. ((SilentAudioBackend)Host.Engine.Audio).Plays.Where(p => p.Clip == clip).Select(p => p.At)];
    }

    /// <summary>A room user as the server reports it: a player entity, not yet seated.</summary>
    public LudoEntity Player(string id, bool self = false)
    {
        var entity = Ludo.CreateEntity();
        entity.isPlayer = true;
        entity.isPlayerSelf = self;
        entity.AddPlayerId(id);
        entity.AddPlayerName(id);
        entity.AddPlayerChips(0);
        entity.AddLastWinningAmount(0);
        return entity;
    }

    /// <summary>One user variable from the server, as the network layer hands it over.</summary>
    public void Variable(string userId, string name, object value) =>
        Ludo.CreateEntity().AddPlayerVariable(userId, UserVariable.Of(name, value));

    public void RoomVariable(string name, object value) =>
        Ludo.CreateEntity().AddRoomVariable(global::Platform.Network.RoomVariable.Of(name, value));

    public void Step() => Host.Step(Frame);

    public void Run(double seconds) => Host.RunFor(seconds, Frame);

    public void Dispose()
    {
        Host.Dispose();
        Contexts.Reset();
        TableScreens.ResultDialog = null;
        TableScreens.BoardTurner = null;
        GameData.PlayOnline(0, 0);
        GameData.CreateRoom = false;
    }
}
