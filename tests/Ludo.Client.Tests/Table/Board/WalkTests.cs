/*
 * Checks how a token view walks: the squares it visits, its hops, the sounds and the animations. A
 * test places a view on a BoardTable, notes the host time, starts Move and runs the clock to exact
 * moments of the walk. Sounds come from the table's record through Heard, which gives times
 * counted from that start. Positions are compared with a small tolerance, because views move in
 * frames.
 */
using System.Numerics;
using Ludo.Testing;

namespace Ludo.Client.Tests.Table.Board;

[Collection(SharedContextsCollection.Name)]
public sealed class WalkTests : IDisposable
{
    private const float Step = LudoPathManager.NormalStepTime;
    private readonly BoardTable _table = new();

    public void Dispose() => _table.Dispose();

    /// <summary>
    /// All four walks are six squares long, so only the target decides the last sound. The five
    /// squares before it give the plain step sound, even where a safe one is passed.
    /// </summary>
    [Theory]
    [InlineData(3, 9, SoundType.SafePositionLudo)]
    [InlineData(2, 8, SoundType.TokenMove)]
    [InlineData(41, 47, SoundType.TokenMove)]
    [InlineData(8, 14, SoundType.SafePositionLudo)]
    public void A_walk_of_six_hops_square_by_square_with_a_step_sound_each_and_the_safe_sound_on_a_safe_target(int from, int to, SoundType last)
    {
        var view = _table.View(0, 0);
        _table.Place(view, 0, from);
        var start = _table.Host.Time;

        _table.Paths.Move(view, 0, new Token { position = to, prevPosition = from }, moveAnimation: true);

        for (var i = 0; i < 6; i++)
        {
            // Looks at the middle of a hop, where the view is at its largest, and then at the
            // landing, where it is back at 0.8.
            _table.RunUntil(start + i * Step + Step / 2);
            Assert.Equal(1.0f, view.Transform.LocalScale.X, 2);
            _table.RunUntil(start + (i + 1) * Step);
            AssertAt(_table.Square(0, from + i + 1), view);
            Assert.Equal(0.8f, view.Transform.LocalScale.X, 2);
        }
        var heard = Heard(start);
        Assert.Equal([.. Enumerable.Repeat(SoundType.TokenMove, 5), last], heard.Select(h => h.Sound));
        // A sound is due at the end of each step and may be late or early by one frame.
        Assert.Equal(Enumerable.Range(1, 6).Select(i => i * (double)Step), heard.Select(h => h.At), new Within(BoardTable.Frame));
    }

    [Theory]
    [InlineData(52, false)]
    [InlineData(53, true)]
    [InlineData(54, false)]
    [InlineData(56, false)]
    [InlineData(57, true)]
    public void In_the_home_column_only_the_second_square_and_home_sound_safe(int to, bool safe)
    {
        var view = _table.View(1, 0);
        _table.Place(view, 1, to - 1);
        var start = _table.Host.Time;

        _table.Paths.Move(view, 1, new Token { position = to, prevPosition = to - 1 }, moveAnimation: true);
        _table.Run(0.5);

        AssertAt(_table.Square(1, to), view);
        // Takes only the first sound, as arriving home at 57 is followed by a second one for the
        // celebration.
        Assert.Equal(safe ? SoundType.SafePositionLudo : SoundType.TokenMove, Heard(start).First().Sound);
    }

    [Fact]
    public void Crossing_from_square_52_to_square_1_walks_exactly_the_squares_moved()
    {
        // Quadrant 1's relative 37 is square 50; 5 more ends on square 3.
        var path = _table.Paths.GetMovePath(_table.Paths.commonPath, LudoPathManager.CalculateGlobalPosition(37, 1), LudoPathManager.CalculateGlobalPosition(42, 1));

        Assert.Equal(5, path.Count);
        // These are indexes from 0, so 50 stands for square 51. The square the token starts on is
        // not part of the path, and after index 51 the track goes on at 0.
        Assert.Equal([50, 51, 0, 1, 2], path.Select(IndexOnTrack));
    }

    [Fact]
    public void A_walk_across_square_52_reaches_every_square_in_order()
    {
        var view = _table.View(2, 1);
        // For quadrant 2, relative 23 is square 49, so the first step ends on square 50, index 49;
        // relative 29 is 55, wrapped to square 3, index 2.
        _table.Place(view, 2, 23);
        var start = _table.Host.Time;

        _table.Paths.Move(view, 2, new Token { position = 29, prevPosition = 23 }, moveAnimation: true);
        var visited = new List<int>();
        for (var i = 1; i <= 6; i++)
        {
            _table.RunUntil(start + i * Step);
            visited.Add(IndexOnTrack(view.Transform.Position));
        }

        Assert.Equal([49, 50, 51, 0, 1, 2], visited);
    }

    [Fact]
    public void Entering_the_home_column_from_49_with_a_5_walks_two_track_squares_then_three_home_squares()
    {
        var view = _table.View(0, 2);
        _table.Place(view, 0, 49);
        var start = _table.Host.Time;

        // Relative 50 and 51 are the last track squares of quadrant 0, and 52 to 54 are the first
        // three of its home column, indexes 0 to 2.
        _table.Paths.Move(view, 0, new Token { position = 54, prevPosition = 49 }, moveAnimation: true);
        var visited = new List<Vector3>();
        for (var i = 1; i <= 5; i++)
        {
            _table.RunUntil(start + i * Step);
            visited.Add(view.Transform.Position);
        }

        Vector3[] expected = [_table.Square(0, 50), _table.Square(0, 51), _table.Paths.playerPath0[0].Position, _table.Paths.playerPath0[1].Position, _table.Paths.playerPath0[2].Position];
        Assert.Equal(expected, visited, new Near());
        Assert.Equal(5, Heard(start).Count);
    }

    [Fact]
    public void A_token_leaving_base_glides_to_its_start_square_in_a_tenth_of_a_second_without_steps_or_sound()
    {
        var view = _table.View(3, 0);
        var start = _table.Host.Time;

        _table.Paths.Move(view, 3, new Token { position = 1, prevPosition = 0 }, moveAnimation: true);
        _table.RunUntil(start + 0.05);
        // Halfway through the glide the view must still be on its way, which rules out a jump.
        Assert.NotEqual(_table.Square(3, 1), view.Transform.Position, new Near());
        _table.RunUntil(start + LudoPathManager.GlideTime);

        AssertAt(_table.Square(3, 1), view);
        Assert.Empty(Heard(start));
        Assert.NotEqual(Data.TokenState.Move, view.animator!.CurrentState);
    }

    [Fact]
    public void A_view_that_only_catches_up_glides_in_one_move_of_a_step_without_hops_or_sounds()
    {
        var view = _table.View(0, 1);
        var start = _table.Host.Time;

        _table.Paths.Move(view, 0, new Token { position = 20, prevPosition = 0 }, moveAnimation: false);
        // Twenty squares take the time of a single step, as the walk is not played.
        _table.RunUntil(start + Step);

        AssertAt(_table.Square(0, 20), view);
        Assert.Empty(Heard(start));
    }

    [Fact]
    public void A_walk_that_ends_home_celebrates_with_its_sound_the_win_animation_and_a_star_burst()
    {
        var view = _table.View(2, 3);
        _table.Seat("2", 2, self: false, 0, 0, 0, 55);
        // Lets the views reach their first squares, so that no earlier movement mixes with the
        // walk home.
        _table.Run(0.6);
        var start = _table.Host.Time;

        var token = _table.Contexts.ludo.GetEntityWithPlayerId("2")!.ludoTokens.Present().Value[3];
        token.prevPosition = 55;
        token.position = Token.WonPosition;
        _table.Paths.Move(view, 2, token, moveAnimation: true);
        // Two steps, from 55 to 57, and a little more: long enough to start the celebration, short
        // enough to catch the win animation before it ends.
        _table.Run(2 * Step + 0.02);

        Assert.Equal([SoundType.TokenMove, SoundType.SafePositionLudo, SoundType.TokenReachHome], Heard(start).Select(h => h.Sound));
        Assert.Equal(Data.TokenState.Win, view.animator!.CurrentState);
        var star = Assert.Single(ParticleManager.Instance!.SceneObject.GetComponentsInChildren<global::Platform.Particles.ParticleSystem>());
        Assert.Equal(view.Transform.Position, star.Transform.Position);
        _table.Run(1);
        Assert.Equal(Data.TokenState.Idle, view.animator.CurrentState);
    }

    /// <summary>
    /// The small allowance keeps a sound made exactly at the start from being lost to rounding.
    /// </summary>
    private List<(SoundType Sound, double At)> Heard(double since) =>
        [.. _table.Heard.Where(h => h.At > since - 1e-6).Select(h => (h.Sound, h.At - since))];

    /// <summary>
    /// Gives -1 when the view is on no track square, for example between two squares or in a home
    /// column, so a wrong stop shows up in the compared list.
    /// </summary>
    private int IndexOnTrack(Vector3 position) =>
        _table.Paths.commonPath.FindIndex(t => Vector3.Distance(t.Position, position) < 0.5f);

    private static void AssertAt(Vector3 expected, TokenView view) =>
        Assert.True(Vector3.Distance(expected, view.Transform.Position) < 0.5f, $"expected {expected}, the view is at {view.Transform.Position}");

    private sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.5f;

        /// <summary>
        /// Points that count as equal must have equal hash codes, and with a tolerance no finer
        /// value would ensure that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    private sealed class Within(double tolerance) : IEqualityComparer<double>
    {
        /// <summary>
        /// The extra 1e-6 absorbs rounding when a sound is exactly one frame off.
        /// </summary>
        public bool Equals(double a, double b) => Math.Abs(a - b) <= tolerance + 1e-6;

        public int GetHashCode(double v) => 0;
    }
}
