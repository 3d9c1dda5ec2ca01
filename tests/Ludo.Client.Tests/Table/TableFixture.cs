using System.Numerics;
using Common;
using Platform;
using Platform.Audio;
using Platform.Scenes;

namespace Ludo.Client.Tests.Table;

/// <summary>
/// A headless engine with the shared contexts emptied, the sound service recording what it plays under
/// each sound's own name, and the table's settings in place; seat panels are laid out on demand.
/// </summary>
public sealed class TableFixture : IDisposable
{
    private readonly bool _offline = GameData.Offline;
    private readonly bool _robot = GameData.Robot;
    private readonly bool _createRoom = GameData.CreateRoom;
    private readonly bool _privateRoom = GameData.PrivateRoom;

    public TableFixture(bool offline = false)
    {
        Contexts.Reset();
        TableScreens.ResultDialog = null;
        TableScreens.BoardTurner = null;
        GameData.Offline = offline;
        Root = new SceneObject("Table");
        Root.Transform.Stretch();
        var sounds = new Sounds { list = [.. Enum.GetValues<SoundType>().Select(t => new Sound { soundType = t, clip = t.ToString() })] };
        var audio = new SceneObject("Audio", Root);
        AudioService.Singleton.Initialize(sounds, audio.AddComponent<AudioSource>(), audio.AddComponent<AudioSource>());
        Contexts.ludo.SetConfigs(Configs);
    }

    public HeadlessHost Host { get; } = new();

    public Contexts Contexts { get; } = Contexts.sharedInstance;

    public SceneObject Root { get; }

    public Configs Configs { get; } = new()
    {
        timeoutIndicatorNormal = new(255, 255, 255, 90),
        timeoutIndicatorHighlight = new(230, 50, 50, 255),
    };

    /// <summary>Engine times at which <paramref name="sound"/> was played.</summary>
    public List<double> Played(SoundType sound) =>
        [.. ((SilentAudioBackend)Host.Engine.Audio).Plays.Where(p => p.Clip == sound.ToString()).Select(p => p.At)];

    public LudoPlayerViewHolder Panel(string name = "Player3", bool boardOnRight = true)
    {
        var panel = SeatPanelBuilder.Build(Root, name, new Vector2(200, 200), boardOnRight, avatar: 0);
        Host.Step(0);
        return panel;
    }

    /// <summary>Frames of 1/60 s up to <paramref name="seconds"/> more of engine time.</summary>
    public void Run(double seconds) => Host.RunFor(seconds);

    public void Dispose()
    {
        Host.Dispose();
        Contexts.Reset();
        TableScreens.ResultDialog = null;
        TableScreens.BoardTurner = null;
        GameData.Offline = _offline;
        GameData.Robot = _robot;
        GameData.CreateRoom = _createRoom;
        GameData.PrivateRoom = _privateRoom;
    }
}
