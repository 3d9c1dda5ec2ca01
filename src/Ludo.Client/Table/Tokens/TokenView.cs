using System.Numerics;
using Common;
using Ludo.Protocol;
using Microsoft.Extensions.Logging;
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

    private const string TokenNumberKey = "token_number";

    private static readonly Platform.Entities.IMatcher<LudoEntity> s_selfWithTokens =
        LudoMatcher.AllOf(LudoMatcher.Player, LudoMatcher.PlayerSelf, LudoMatcher.LudoTokens);

    private Vector3 _initialPosition;
    private Vector3 _originalScale = Vector3.One;
    public Vector3 mergedAtPosition;
    public Vector3 mergedScale;
    public CanvasGroup? canvasGroup;
    public SpriteAtlasAnimator? animator;
    private Token? _token;

    // Each wait is this view's own and restarts in place: a new value, hint or offer replaces the one pending.
    // The move's message is the view's own and only ever holds this view's token number: online the service
    // sends a copy, offline the rules read it in the next command step.
    private ServerObject? _moveMessage;
    private EngineTimer? _moveDelay;
    private EngineTimer? _hintDelay;
    private EngineTimer? _autoMoveDelay;
    private Token? _pendingMove;
    private int _pendingMoveSlot;
    private bool _pendingMoveAnimated;
    private Token? _hintedToken;
    private Token? _offeredToken;
    private int _offeredSlot;
    private Button? _armedButton;
    private Action? _onTap;

    /// <summary>
    /// The token's spot in its base, a point of the board. The board may be turned to the player's colour
    /// after the table has started, so the base position is read from it whenever it is needed.
    /// </summary>
    public Transform? baseSpot;

    public Vector3 OriginalScale => _originalScale;

    private EngineTimer MoveDelayTimer => _moveDelay ??= new EngineTimer(this, MoveAfterDelay);

    private EngineTimer HintDelayTimer => _hintDelay ??= new EngineTimer(this, HintAfterDelay);

    private EngineTimer AutoMoveTimer => _autoMoveDelay ??= new EngineTimer(this, MoveOffered);

    private Action TapHandler => _onTap ??= OnTap;

    protected override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        animator = GetComponentInChildren<SpriteAtlasAnimator>(includeInactive: true);
        // The waits and the move's message are made with the table, so the first walk or offer of a game makes
        // none; a copy of a woken view gets a message of its own.
        _ = MoveDelayTimer;
        _ = HintDelayTimer;
        _ = AutoMoveTimer;
        _ = TapHandler;
        _moveMessage = NewMoveMessage();
    }

    // Its one key is put at once, so that the first move of a game only overwrites a value.
    private static ServerObject NewMoveMessage() => new ServerObject().PutInt(TokenNumberKey, 0);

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
        _pendingMove = token;
        _pendingMoveSlot = slot;
        _pendingMoveAnimated = moveAnimation;
        MoveDelayTimer.Start(MoveDelay);
        _token = token;
    }

    /// <summary>Shows whether the token may move and arms the tap (or the automatic move of the only movable token).</summary>
    public void SyncToken(Token token, int slot, bool autoMove)
    {
        if (!token.hint && !token.move)
        {
            animator?.PlayIdle();
        }
        _hintedToken = token;
        HintDelayTimer.Start(HintDelay);

        var button = GetComponentInChildren<Button>(includeInactive: true);
        if (button is not null)
        {
            Disarm(button);
        }

        if (token.hint)
        {
            // A movable token is shown full size, even inside a stack.
            Transform.LocalScale = _originalScale;
            _offeredToken = token;
            _offeredSlot = slot;
            if (autoMove)
            {
                AutoMoveTimer.Start(AutoMoveDelay);
            }
            else if (button is not null)
            {
                button.Interactable = true;
                SetHitTest(button, true);
                if (Log.IsEnabled(LogLevel.Information))
                {
                    var centre = button.Transform.Center;
                    Log.Info($"Token {token.id} of quadrant {slot} can be moved: tap at ({centre.X:F0}, {centre.Y:F0}).");
                }
                _armedButton = button;
                button.onClick.AddListener(TapHandler);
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
        var message = (_moveMessage ??= NewMoveMessage()).PutInt(TokenNumberKey, token.id);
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

    private void MoveAfterDelay()
    {
        if (_pendingMove is { } token)
        {
            _pendingMove = null;
            LudoPathManager.Instance?.Move(this, _pendingMoveSlot, token, _pendingMoveAnimated);
        }
    }

    private void HintAfterDelay()
    {
        if (_hintedToken is { hint: true })
        {
            animator?.PlayHint();
        }
    }

    private void OnTap()
    {
        if (_armedButton is { } button)
        {
            Disarm(button);
        }
        MoveOffered();
    }

    private void MoveOffered()
    {
        if (_offeredToken is { } token)
        {
            OnMoveToken(token, _offeredSlot);
        }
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
