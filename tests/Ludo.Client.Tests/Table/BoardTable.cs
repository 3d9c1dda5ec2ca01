using System.Numerics;
using Common;
using Platform;
using Platform.Audio;
using Platform.Entities;
using Platform.Scenes;

namespace Ludo.Client.Tests.Table;

/// <summary>
/// A headless table with only the board, its token views and the token systems, played on the engine
/// clock; every sound type plays its own clip "sound/{type}", so what was heard and when can be read back.
/// </summary>
internal sealed class BoardTable : IDisposable
{
    public const float Frame = 0.01f;

    private readonly Feature _systems;

    public BoardTable()
    {
        Contexts.Reset();
        var root = new SceneObject("Table");
        root.Transform.Stretch();
        var audio = new SceneObject("Audio", root);
        var sounds = new Sounds();
        foreach (var type in Enum.GetValues<SoundType>())
        {
            sounds.list.Add(new Sound { soundType = type, clip = "sound/" + type });
        }
        AudioService.Singleton.Initialize(sounds, audio.AddComponent<AudioSource>(), audio.AddComponent<AudioSource>());
        NetworkEntityService.Singleton.Initialize(Contexts, offline: true);
        Characters = SettingsAssets.Find<LudoCharacterData>()!;
        Board = LudoSceneBuilder.CreateBoard(root, Characters);
        _systems = new Feature();
        _systems.Add(new ButtonClickHandleSystem(Contexts));
        _systems.Add(new PlayerSystems(Contexts));
        _systems.Add(new DestroySystem(Contexts));
        root.AddComponent<SystemsRunner>(r => r.systems = _systems);
        Host.Step(0);
    }

    public HeadlessHost Host { get; } = new();

    public Contexts Contexts => Contexts.sharedInstance;

    public TableBoard Board { get; }

    public LudoCharacterData Characters { get; }

    public LudoPathManager Paths => Board.PathManager;

    public SilentAudioBackend Audio => (SilentAudioBackend)Host.Engine.Audio;

    /// <summary>Every sound played so far with its engine time.</summary>
    public List<(SoundType Sound, double At)> Heard =>
        [.. Audio.Plays.Where(p => p.Clip.StartsWith("sound/", StringComparison.Ordinal))
            .Select(p => (Enum.Parse<SoundType>(p.Clip["sound/".Length..]), p.At))];

    public TokenView View(int quadrant, int id) => Board.TokenViews[quadrant * 4 + id];

    /// <summary>Seats a player on board quadrant <paramref name="quadrant"/> with tokens at <paramref name="positions"/>.</summary>
    public LudoEntity Seat(string playerId, int quadrant, bool self, params int[] positions)
    {
        var entity = Contexts.ludo.CreateEntity();
        entity.isPlayer = true;
        entity.AddPlayerId(playerId);
        entity.isPlayerSelf = self;
        entity.AddViewIndex(quadrant);
        var holder = new LudoPlayerViewHolder { tokenViews = Board.TokenViews.GetRange(quadrant * 4, 4) };
        entity.AddLudoPlayerView(holder);
        entity.AddLudoTokens([.. positions.Select((p, i) => new Token { id = i, playerId = playerId, position = p, prevPosition = p })]);
        return entity;
    }

    /// <summary>Puts a view on the square of a relative position, as if it had walked there.</summary>
    public void Place(TokenView view, int quadrant, int position)
    {
        view.Transform.Position = Square(quadrant, position);
        var token = new Token { position = position, prevPosition = position };
        view.ValueChanged(token, quadrant);
        // The first value of a token outside base would glide there; this one is already in place.
        Host.Step(TokenView.MoveDelay + 0.2f);
    }

    /// <summary>World position of the square of a relative position of a quadrant (0 is the base spot of token 0).</summary>
    public Vector3 Square(int quadrant, int position) => position switch
    {
        0 => View(quadrant, 0).GetInitialPosition(),
        <= Token.LastTrackPosition => Paths.commonPath[LudoPathManager.CalculateGlobalPosition(position, quadrant) - 1].Position,
        _ => HomeColumn(quadrant)[position - Token.TrackLength].Position,
    };

    public void Run(double seconds) => Host.RunFor(seconds, Frame);

    /// <summary>Runs frame by frame until <paramref name="time"/> (engine seconds).</summary>
    public void RunUntil(double time) => Host.RunFor(Math.Max(0, time - Host.Time), Frame);

    public void Dispose()
    {
        Host.Dispose();
        Contexts.Reset();
    }

    private List<Transform> HomeColumn(int quadrant) => quadrant switch
    {
        0 => Paths.playerPath0,
        1 => Paths.playerPath1,
        2 => Paths.playerPath2,
        _ => Paths.playerPath3,
    };

    private sealed class SystemsRunner : Behaviour
    {
        public Feature systems = null!;

        protected override void Start() => systems.Initialize();

        protected override void Update()
        {
            systems.Execute();
            systems.Cleanup();
        }

        // As a scene's controller does, so that the systems stop collecting on the contexts the next test uses.
        protected override void OnDestroy()
        {
            systems.DeactivateReactiveSystems();
            systems.ClearReactiveSystems();
            systems.TearDown();
        }
    }
}
