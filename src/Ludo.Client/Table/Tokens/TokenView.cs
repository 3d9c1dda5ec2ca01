using System.Collections;
using System.Numerics;
using Common;
using Ludo.Protocol;
using Platform.Logging;
using Platform.Scenes;
using Platform.Threading;
using Platform.UI;

namespace Ludo;

/// <summary>
/// The picture of one token on the board: follows the token's value, walks when its position changes,
/// shows when it may be moved and turns a tap into the move command.
/// </summary>
public sealed class TokenView : Behaviour
{
    /// <summary>Seconds between a new token value and the start of its walk.</summary>
    public const float MoveDelay = 0.3f;

    /// <summary>Seconds after a sync before a movable token shows its hint animation.</summary>
    public const float HintDelay = 0.6f;

    /// <summary>Seconds before the only movable token moves by itself.</summary>
    public const float AutoMoveDelay = 0.5f;

    private static readonly Platform.Entities.IMatcher<LudoEntity> s_selfWithTokens =
        LudoMatcher.AllOf(LudoMatcher.Player, LudoMatcher.PlayerSelf, LudoMatcher.LudoTokens);

    // A wait only says how long: one of each serves every token.
    private static readonly WaitForSeconds s_moveDelay = new(MoveDelay);
    private static readonly WaitForSeconds s_hintDelay = new(HintDelay);
    private static readonly WaitForSeconds s_autoMoveDelay = new(AutoMoveDelay);

    private Vector3 _initialPosition;
    private Vector3 _originalScale = Vector3.One;
    public Vector3 mergedAtPosition;
    public Vector3 mergedScale;
    public CanvasGroup? canvasGroup;
    public SpriteAtlasAnimator? animator;
    private Token? _token;
    private Routine? _moveDelayCoroutine;

    /// <summary>
    /// The token's spot in its base, a point of the board. The board may be turned to the player's colour
    /// after the table has started, so the base position is read from it whenever it is needed.
    /// </summary>
    public Transform? baseSpot;

    public Vector3 OriginalScale => _originalScale;

    protected override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        animator = GetComponentInChildren<SpriteAtlasAnimator>(includeInactive: true);
    }

    protected override void Start()
    {
        _initialPosition = Transform.Position;
        _originalScale = Transform.LocalScale;
    }

    protected override void Update()
    {
        // The views lie on the board and turn with it; the characters themselves always stand upright.
        if (Transform.Rotation != 0)
        {
            Transform.Rotation = 0;
        }
    }

    /// <summary>Every new value of the token passes here; a changed position starts a walk after <see cref="MoveDelay"/>.</summary>
    public void ValueChanged(Token token, int slot)
    {
        bool moveAnimation;
        if (_token is not null)
        {
            if (_token.position == token.position)
            {
                _token = token;
                return;
            }
            moveAnimation = true;
        }
        else
        {
            if (token.position == 0)
            {
                _token = token;
                return;
            }
            // The first value of a game in progress: glide straight to the square.
            moveAnimation = false;
        }
        StopRoutine(_moveDelayCoroutine);
        _moveDelayCoroutine = StartRoutine(DelayedMove(token, slot, moveAnimation));
        _token = token;
    }

    /// <summary>Shows whether the token may move and arms the tap (or the automatic move of the only movable token).</summary>
    public void SyncToken(Token token, int slot, bool autoMove)
    {
        StartRoutine(ShowHint(token));

        var button = GetComponentInChildren<Button>(includeInactive: true);
        if (button is not null)
        {
            Disarm(button);
        }

        if (token.hint)
        {
            // A movable token is shown full size, even inside a stack.
            Transform.LocalScale = _originalScale;
            if (autoMove)
            {
                StartRoutine(AutoMove(token, slot));
            }
            else if (button is not null)
            {
                button.Interactable = true;
                SetHitTest(button, true);
                var centre = button.Transform.Center;
                Log.Info($"Token {token.id} of quadrant {slot} can be moved: tap at ({centre.X:F0}, {centre.Y:F0}).");
                button.onClick.AddListener(() =>
                {
                    Disarm(button);
                    OnMoveToken(token, slot);
                });
            }
        }
        else if (mergedAtPosition != Vector3.Zero && mergedScale != Vector3.Zero)
        {
            Transform.LocalScale = mergedScale;
        }
    }

    /// <summary>The local player's move of this token, shown at once without waiting for the game server.</summary>
    public void OnMoveToken(Token token, int slot)
    {
        var message = new ServerObject().PutInt("token_number", token.id);
        NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.MoveToken, message);
        if (!token.hint || token.hintData is not { } hint)
        {
            return;
        }
        token.position = hint.position;
        token.prevPosition = hint.prevPosition;
        token.move = true;
        LudoPathManager.Instance?.Move(this, slot, token, moveAnimation: true);
        if (hint.killTokenId != -1)
        {
            LudoPathManager.Instance?.KillToken(hint.killTokenId, hint.killPlayerId, hint.position - hint.prevPosition);
        }

        var self = Contexts.sharedInstance.ludo.GetGroup(s_selfWithTokens);
        if (self.count == 1 && self.GetSingleEntity() is { ludoTokens.Value: var tokens } entity)
        {
            foreach (var own in tokens)
            {
                own.hint = false;
            }
            entity.ReplaceLudoTokens(tokens);
        }
    }

    /// <summary>A walk begins: the captured token runs back, any other walks.</summary>
    public void MoveStart()
    {
        if (_token is { position: 0 } token && token.prevPosition != 0)
        {
            animator?.PlayCut();
            var table = Contexts.sharedInstance.ludo;
            if (table.hasRoroZezuvRefs)
            {
                table.roroZezuvRefs.value.statistics.RecordCapture();
            }
        }
        else
        {
            animator?.PlayMove();
        }
    }

    /// <summary>A walk has ended: a token that reached home celebrates, any other stands idle.</summary>
    public void MoveEnd()
    {
        if (_token is { position: Token.WonPosition })
        {
            AudioService.Singleton.Play(SoundType.TokenReachHome);
            animator?.PlayWin();
            ParticleManager.Instance?.PlayStar(Transform.Position);
        }
        else
        {
            animator?.PlayIdle();
        }
    }

    public void ResetScale()
    {
        mergedScale = _originalScale;
        Transform.LocalScale = _originalScale;
    }

    /// <summary>Puts the view at <paramref name="position"/> at its resting scale; the merged fields are the caller's.</summary>
    public void ResetScale(Vector3 position)
    {
        Transform.Position = position;
        Transform.LocalScale = _originalScale;
    }

    /// <summary>Back in base at the resting scale.</summary>
    public void SetOriginalPosition()
    {
        Transform.LocalScale = _originalScale;
        Transform.Position = GetInitialPosition();
    }

    public Vector3 GetInitialPosition()
    {
        if (baseSpot is not null)
        {
            _initialPosition = baseSpot.Position;
        }
        return _initialPosition;
    }

    private IEnumerator DelayedMove(Token token, int slot, bool moveAnimation)
    {
        yield return s_moveDelay;
        _moveDelayCoroutine = null;
        LudoPathManager.Instance?.Move(this, slot, token, moveAnimation);
    }

    private IEnumerator ShowHint(Token token)
    {
        if (!token.hint && !token.move)
        {
            animator?.PlayIdle();
        }
        yield return s_hintDelay;
        if (token.hint)
        {
            animator?.PlayHint();
        }
    }

    private IEnumerator AutoMove(Token token, int slot)
    {
        yield return s_autoMoveDelay;
        OnMoveToken(token, slot);
    }

    private static void Disarm(Button button)
    {
        SetHitTest(button, false);
        button.Interactable = false;
        button.onClick.RemoveAllListeners();
    }

    private static void SetHitTest(Button button, bool on)
    {
        if ((button.TargetGraphic ?? button.GetComponent<Graphic>()) is { } graphic)
        {
            graphic.RaycastTarget = on;
        }
    }
}
