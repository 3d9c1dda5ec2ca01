using System.Numerics;
using Ludo.Rules;
using Platform.Logging;
using Platform.Scenes;
using Platform.Tweening;

namespace Ludo;

/// <summary>
/// Walks the token views along the board's squares: a hop and a sound per square for a normal move, a
/// quick run back to base for a captured token, a straight glide for a view that only catches up; when a
/// walk ends it lays out the views that share a square side by side.
/// </summary>
public sealed class LudoPathManager : Behaviour
{
    /// <summary>Seconds per square of a normal walk; also the unit of the capture delays.</summary>
    public const float NormalStepTime = 0.18f;

    /// <summary>Seconds per square of the way back to base.</summary>
    public const float KillStepTime = 0.05f;

    /// <summary>Seconds of the glide of a token leaving its base.</summary>
    public const float GlideTime = 0.1f;

    /// <summary>Canvas units per world unit, the unit of the stacking distances.</summary>
    public const float WorldUnit = 100f;

    private const float HopHighScale = 1.0f;
    private const float HopLowScale = 0.8f;
    private const float SameSquareDistance = 0.1f * WorldUnit;
    private const float StackTweenTime = 0.01f;

    private const int TableTokens = TurnRules.MaxSeats * Token.PerPlayer;

    private const int ReservedTweens = 256;

    private const int ReservedSequences = 24;

    private static readonly Action<object> s_moveStart = static view => ((TokenView)view).MoveStart();
    private static readonly Action<object> s_walkDone = static view => Instance?.OnWalkComplete((TokenView)view);
    private static readonly Action s_stepSound = static () => AudioService.Singleton.Play(SoundType.TokenMove);
    private static readonly Action s_safeSound = static () => AudioService.Singleton.Play(SoundType.SafePositionLudo);

    // Sized with the board for a whole table (16 tokens, a walk of at most a lap), so play never grows them.
    private readonly HashSet<TokenView> _walking = new(TableTokens);

    // Reused by every walk: a move is planned and its tweens made in one call, so none of them is kept.
    private readonly List<Vector3> _path = new(Token.TrackLength + Token.PerPlayer * 2);
    private readonly List<TokenView> _views = new(TableTokens);
    private readonly List<TokenView> _stack = new(TableTokens);
    private readonly List<TokenView> _left = new(TableTokens);

    public List<Transform> commonPath = [];
    public List<Transform> playerPath0 = [];
    public List<Transform> playerPath1 = [];
    public List<Transform> playerPath2 = [];
    public List<Transform> playerPath3 = [];

    /// <summary>The container below which all token views of the table lie.</summary>
    public Transform? tokenViews;

    public static LudoPathManager? Instance { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        // A capture's walk back, the longest, tweens every square of a lap in one sequence: the tweens of the
        // busiest moment of a game are made with the board, not when it comes.
        Engine.Tweens.Reserve<Vector3>(ReservedTweens, ReservedSequences, Token.TrackLength * 3);
        // Each capture delays its sound until the capturer arrives; a seat's worth at once is the most a game has.
        AudioService.Singleton.ReserveDelayedSounds(TurnRules.MaxSeats);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Plans and starts the walk of <paramref name="tokenView"/> from the token's previous position to its position.</summary>
    /// <remarks>A slot or position the board does not have is logged and the walk is not made.</remarks>
    public void Move(TokenView tokenView, int slot, Token token, bool moveAnimation)
    {
        var p = token.position;
        var q = token.prevPosition;
        if (!IsQuadrant(slot) || !Token.IsOnBoard(p) || !Token.IsOnBoard(q))
        {
            Log.Warning($"No walk for token {token.id} of quadrant {slot} from {q} to {p}: the board has quadrants 0 to 3 and positions 0 to {Token.WonPosition}.");
            return;
        }
        var a = CalculateGlobalPosition(p, slot);
        var b = CalculateGlobalPosition(q, slot);
        StartWalk(tokenView);
        var path = _path;
        path.Clear();
        if (p == 1)
        {
            Glide(tokenView, commonPath[a - 1].Position);
        }
        else if (p == 0)
        {
            // The capturer's steps never exceed a lap; a wilder count must not overflow or hold the walk back for ever.
            var steps = Math.Clamp(token.delayCount, 0, Token.WonPosition);
            AudioService.Singleton.PlayDelay(SoundType.TokenKill, (steps + 1) * NormalStepTime);
            AddReversePath(path, q, slot);
            path.Add(tokenView.GetInitialPosition());
            MoveSteps(tokenView, path, 0, KillStepTime, Math.Max(steps - 1, 0) * NormalStepTime, reverse: true, moveAnimation);
        }
        else if (p <= Token.LastTrackPosition)
        {
            AddMovePath(path, commonPath, b, a);
            CatchUp(path, moveAnimation, commonPath[a - 1]);
            MoveSteps(tokenView, path, p, NormalStepTime, 0, reverse: false, moveAnimation);
        }
        else
        {
            var home = HomeColumn(slot);
            if (q <= Token.LastTrackPosition)
            {
                AddMovePath(path, commonPath, b, CalculateGlobalPosition(Token.LastTrackPosition, slot));
                AddMovePath(path, home, 0, p - Token.LastTrackPosition);
            }
            else
            {
                AddMovePath(path, home, q - Token.LastTrackPosition, p - Token.LastTrackPosition);
            }
            CatchUp(path, moveAnimation, home[Math.Min(p, Token.WonPosition) - Token.TrackLength]);
            MoveSteps(tokenView, path, p, NormalStepTime, 0, reverse: false, moveAnimation);
        }
    }

    /// <summary>Sends the captured token of another player back to base, timed after the capturer's walk of <paramref name="delayCount"/> squares.</summary>
    public void KillToken(int killTokenId, string killPlayerId, int delayCount)
    {
        var entity = Contexts.sharedInstance.ludo.GetEntityWithPlayerId(killPlayerId);
        if (entity is not { hasLudoTokens: true, hasLudoPlayerView: true, hasViewIndex: true })
        {
            return;
        }
        Token? token = null;
        foreach (var candidate in entity.ludoTokens.Value)
        {
            if (candidate.id == killTokenId)
            {
                token = candidate;
                break;
            }
        }
        var views = entity.ludoPlayerView.value.tokenViews;
        if (token is null || token.id < 0 || token.id >= views.Count)
        {
            return;
        }
        token.prevPosition = token.position;
        token.position = 0;
        token.delayCount = delayCount;
        Move(views[token.id], entity.viewIndex.value, token, moveAnimation: true);
    }

    /// <summary>The squares after <paramref name="prevPosition"/> up to <paramref name="newPosition"/>, wrapping past the list's end.</summary>
    /// <remarks>Entries outside the list are logged and give an empty path.</remarks>
    public List<Vector3> GetMovePath(List<Transform> movePath, int prevPosition, int newPosition)
    {
        var points = new List<Vector3>();
        AddMovePath(points, movePath, prevPosition, newPosition);
        return points;
    }

    private static void AddMovePath(List<Vector3> points, List<Transform> movePath, int prevPosition, int newPosition)
    {
        if (prevPosition < 0 || prevPosition > movePath.Count || newPosition < 0 || newPosition > movePath.Count)
        {
            Log.Warning($"No path from entry {prevPosition} to entry {newPosition} of a path of {movePath.Count} squares.");
            return;
        }
        if (newPosition >= prevPosition)
        {
            for (var i = prevPosition; i < newPosition; i++)
            {
                points.Add(movePath[i].Position);
            }
            return;
        }
        for (var i = prevPosition; i < movePath.Count; i++)
        {
            points.Add(movePath[i].Position);
        }
        for (var i = 0; i < newPosition; i++)
        {
            points.Add(movePath[i].Position);
        }
    }

    /// <summary>The track squares from <paramref name="position"/> down to the quadrant's start square.</summary>
    /// <remarks>
    /// Only a token on the shared track can be captured; any other position or quadrant is logged and gives an
    /// empty path (the token then goes straight to base), so no value can make this walk long.
    /// </remarks>
    public List<Vector3> GetReversePath(int position, int slot)
    {
        var points = new List<Vector3>();
        AddReversePath(points, position, slot);
        return points;
    }

    private void AddReversePath(List<Vector3> points, int position, int slot)
    {
        if (!IsQuadrant(slot) || position < 0 || position > Token.LastTrackPosition)
        {
            Log.Warning($"No way back to base from position {position} of quadrant {slot}: only the track squares 1 to {Token.LastTrackPosition} of quadrants 0 to 3 have one.");
            return;
        }
        for (var p = position; p >= 1; p--)
        {
            points.Add(commonPath[CalculateGlobalPosition(p, slot) - 1].Position);
        }
    }

    /// <summary>Builds and starts a walk through <paramref name="target"/>; <paramref name="position"/> is the target's relative position, for its sound.</summary>
    private static void MoveSteps(TokenView tokenView, List<Vector3> target, int position, float time, float delay, bool reverse, bool moveAnimation)
    {
        var transform = tokenView.Transform;
        var sequence = Tween.Sequence().SetDelay(delay).SetLink(tokenView.SceneObject).Recycle();
        sequence.AppendCallback(s_moveStart, tokenView);
        if (moveAnimation)
        {
            for (var i = 0; i < target.Count; i++)
            {
                sequence.Append(transform.TweenPosition(target[i], time));
                if (reverse)
                {
                    continue;
                }
                sequence.Insert(i * time, transform.TweenScale(HopHighScale, time / 2));
                sequence.Insert(i * time + time / 2, transform.TweenScale(HopLowScale, time / 2));
                sequence.AppendCallback(i == target.Count - 1 && IsSafePosition(position) ? s_safeSound : s_stepSound);
            }
        }
        else if (target.Count > 0)
        {
            sequence.Append(transform.TweenPosition(target[^1], time));
        }
        sequence.SetEase(Ease.Linear).OnComplete(s_walkDone, tokenView);
    }

    /// <summary>Glides the view to <paramref name="target"/> in <see cref="GlideTime"/>, linearly.</summary>
    private static void Glide(TokenView tokenView, Vector3 target) =>
        tokenView.Transform.TweenPosition(target, GlideTime).SetEase(Ease.Linear).OnComplete(s_walkDone, tokenView).Recycle();

    /// <summary>Ends a walk: the view stands still, and the views standing on its square are laid out together.</summary>
    public void DoMergeTokens(TokenView tokenView)
    {
        tokenView.MoveEnd();
        tokenView.ResetScale();
        _walking.Remove(tokenView);
        LeaveStack(tokenView);

        // A view still walking is on its way between two squares and belongs to no stack, even while it
        // passes this one.
        var here = tokenView.Transform.Position;
        var stack = _stack;
        stack.Clear();
        foreach (var v in AllViews())
        {
            if (!_walking.Contains(v) && (Near(v.Transform.Position, here) || (v.mergedAtPosition != Vector3.Zero && Near(v.mergedAtPosition, here))))
            {
                stack.Add(v);
            }
        }
        if (stack.Count >= 2)
        {
            ApplyMerge(stack, here);
        }
    }

    /// <summary>Lays <paramref name="views"/> out on the square at <paramref name="centre"/>, in the cells of <see cref="StackLayout"/>.</summary>
    public void ApplyMerge(List<TokenView> views, Vector3 centre)
    {
        var layout = StackLayout.For(views.Count);
        for (var i = 0; i < views.Count; i++)
        {
            var view = views[i];
            var cell = layout.Offset(i) * WorldUnit;
            var scale = view.OriginalScale.X * layout.ScaleFactor;
            Tween.Kill(view.Transform);
            view.mergedAtPosition = centre;
            view.Transform.TweenPosition(new Vector3(centre.X + cell.X, centre.Y + cell.Y, centre.Z), StackTweenTime).Recycle();
            view.Transform.TweenScale(scale, StackTweenTime).Recycle();
            view.mergedScale = new Vector3(scale, scale, view.Transform.LocalScale.Z);
        }
    }

    /// <summary>
    /// A view about to walk leaves its stack at once, and the views left behind are laid out again then,
    /// so none of them is ever moved while it walks.
    /// </summary>
    private void StartWalk(TokenView tokenView)
    {
        // A stack laid out again in this same frame may just have started to move it to a new cell.
        Tween.Kill(tokenView.Transform);
        tokenView.ResetScale();
        LeaveStack(tokenView);
        _walking.Add(tokenView);
    }

    private void LeaveStack(TokenView tokenView)
    {
        var old = tokenView.mergedAtPosition;
        if (old == Vector3.Zero)
        {
            return;
        }
        tokenView.mergedAtPosition = Vector3.Zero;
        var left = _left;
        left.Clear();
        foreach (var v in AllViews())
        {
            if (v != tokenView && !_walking.Contains(v) && v.mergedAtPosition != Vector3.Zero && Near(v.mergedAtPosition, old))
            {
                left.Add(v);
            }
        }
        if (left.Count >= 2)
        {
            ApplyMerge(left, old);
            return;
        }
        foreach (var view in left)
        {
            Tween.Kill(view.Transform);
            view.mergedAtPosition = Vector3.Zero;
            view.ResetScale(old);
        }
    }

    /// <summary>The square number 1 to 52 of a relative position in the quadrant <paramref name="slot"/>.</summary>
    public static int CalculateGlobalPosition(int position, int slot)
    {
        var global = (position + Token.SlotOffset * slot) % Token.TrackLength;
        return global == 0 ? Token.TrackLength : global;
    }

    /// <summary>A square whose arrival plays the safe sound: a start or star square, or home.</summary>
    public static bool IsSafePosition(int position)
    {
        var r = position % Token.SlotOffset;
        return r == 1 || r == 9 || position == Token.WonPosition;
    }

    // A view that joins a game in progress may get a value whose previous position equals its position
    // (a token that has not moved since); it still has to get to its square.
    private static void CatchUp(List<Vector3> path, bool moveAnimation, Transform square)
    {
        if (!moveAnimation && path.Count == 0)
        {
            path.Add(square.Position);
        }
    }

    private static bool IsQuadrant(int slot) => slot is >= 0 and < TurnRules.MaxSeats;

    private void OnWalkComplete(TokenView tokenView)
    {
        DoMergeTokens(tokenView);
        TokenSortManager.Instance?.RearrangeTokens();
    }

    private List<Transform> HomeColumn(int slot) => slot switch
    {
        0 => playerPath0,
        1 => playerPath1,
        2 => playerPath2,
        3 => playerPath3,
        _ => throw new ArgumentOutOfRangeException(nameof(slot), slot, "A board has four quadrants."),
    };

    private List<TokenView> AllViews()
    {
        _views.Clear();
        tokenViews?.Owner.GetComponentsInChildren(_views, includeInactive: true);
        return _views;
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) < SameSquareDistance;
}
