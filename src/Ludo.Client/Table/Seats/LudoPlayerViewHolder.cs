/*
 * Shows one player's state on a seat panel. Link ties the panel to a player entity, copying the
 * name and picture it already has and listening for later changes, while SetPlayer shows or clears
 * the seat and dresses its tokens. PlayerProgressSystem drives StartProgress and StopProgress as
 * the turn moves, and a game reset or game over stops the turn display too. Offline tables skip
 * the turn clock and get their own layout once, in Start.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Common;
using Ludo.Data;
using Platform.Scenes;
using Platform.Threading;
using Platform.Tweening;
using Platform.UI;

namespace Ludo;

/// <summary>
/// A seat panel: the seated player's name, picture, coins and dice, the turn ring and highlight, the
/// time-out marks and the speech bubble, and the seat's four token views.
/// </summary>
public partial class LudoPlayerViewHolder : Behaviour, IAnyResetGameListener, IAnyGameOverListener, IPlayerNameListener, IPlayerProfilePicListener
{
    /// <summary>Seconds a player has for a turn at an online table.</summary>
    public const float TurnTime = 15f;

    /// <summary>
    /// The invariant culture groups by thousands with commas, so 12500 chips read 12,500 after the
    /// sprite.
    /// </summary>
    public const string CoinsFormat = "<sprite=0> {0:N0}";

    public Text userName = null!;
    public Text playerChips = null!;
    public SceneObject playerOverlay = null!;
    public Image progress = null!;
    public DiceView diceView = null!;
    public TimeoutIndicatorView timeoutIndicatorView = null!;
    public SceneObject turnHighlightIndicator = null!;
    public ProfilePicture profilePicImage = null!;

    /// <summary>Speech bubble of the quick texts; its first text element holds the message.</summary>
    public SceneObject messagePopup = null!;

    public SceneObject playerLeftIndicator = null!;
    public CanvasGroup canvasGroup = null!;
    public string? id;
    public Routine? timerAlertCoroutine;
    public bool isSelf;

    /// <summary>
    /// Colour and character name are only stored by their setters and reach the token animators in
    /// SetPlayer, so set both before calling it.
    /// </summary>
    private Color _color;
    private string? _characterName;
    private LudoContext? _context;

    public Color Color => _color;

    public string? CharacterName => _characterName;

    private LudoContext Context => _context ??= Contexts.sharedInstance.ludo;

    /// <summary>
    /// StartProgress reads isSelf to decide on the alerts, so a panel must be linked before its
    /// player's first turn.
    /// </summary>
    public void Link(LudoEntity entity)
    {
        isSelf = entity.isPlayerSelf;
        id = entity.hasPlayerId ? entity.playerId.Value : null;
        entity.AddTimeoutsListener(timeoutIndicatorView);
        entity.AddPlayerProfilePicListener(this);
        entity.AddPlayerNameListener(this);
        if (entity.hasPlayerProfilePic)
        {
            profilePicImage.SetImageUrl(entity.playerProfilePic.Value);
        }
        if (entity.hasPlayerName)
        {
            SetPlayerName(entity.playerName.value);
        }
    }

    /// <summary>
    /// Emptying a seat also sends its tokens back to their original positions and stops its turn
    /// display; filling one leaves both as they are.
    /// </summary>
    public void SetPlayer(bool isActive)
    {
        if (!isActive)
        {
            Reset();
        }
        canvasGroup.Alpha = isActive ? 1f : 0f;
        playerOverlay.SetActive(!isActive);
        playerLeftIndicator.SetActive(!isActive);
        timeoutIndicatorView.SetDefault();
        var characters = Context.hasRoroZezuvRefs ? Context.roroZezuvRefs.value.ludoCharacterData : null;
        foreach (var view in tokenViews)
        {
            if (view.canvasGroup is { } group)
            {
                group.Alpha = isActive ? 1f : 0f;
            }
            if (view.animator is { } animator)
            {
                if (characters is not null)
                {
                    animator.SetData(characters);
                }
                animator.SetColor(_color);
                animator.SetCharacter(_characterName ?? "");
                animator.PlayIdle();
            }
        }
    }

    public void Reset()
    {
        foreach (var view in tokenViews)
        {
            view.SetOriginalPosition();
        }
        StopProgress();
    }

    public void StartProgress()
    {
        turnHighlightIndicator.SetActive(true);
        // At a one-device table a turn has no time limit here, so the highlight is all that
        // changes.
        if (GameData.Offline)
        {
            return;
        }
        // Finishes a fill still running from an earlier turn. That leaves the ring at its end
        // value of 0, so the reset to 1 has to come afterwards.
        Tween.Complete(progress);
        progress.FillAmount = 1f;
        progress.SceneObject.SetActive(true);
        progress.TweenFill(0f, TurnTime).SetEase(Ease.Linear).Recycle();
        if (isSelf)
        {
            // Without this, a turn started twice in a row would leave two alert routines sounding
            // side by side.
            StopRoutine(timerAlertCoroutine);
            timerAlertCoroutine = StartRoutine(TimerAlert(TurnTime));
        }
    }

    public void StopProgress()
    {
        turnHighlightIndicator.SetActive(false);
        if (GameData.Offline)
        {
            return;
        }
        Tween.Complete(progress);
        progress.SceneObject.SetActive(false);
        progress.FillAmount = 1f;
        // Ends the alerts as soon as the player has moved; otherwise they would sound on into the
        // next player's turn.
        if (timerAlertCoroutine is not null)
        {
            StopRoutine(timerAlertCoroutine);
            timerAlertCoroutine = null;
        }
    }

    public void SetPlayerChips(int chips) => playerChips.Value = string.Format(CultureInfo.InvariantCulture, CoinsFormat, chips);

    public void SetPlayerName(string? playerName) => userName.SetPlain(playerName);

    public void SetColor(Color color) => _color = color;

    public void SetCharacterName(string? name) => _characterName = name;

    public string? GetId() => id;

    public void OnAnyResetGame(LudoEntity entity) => Reset();

    public void OnAnyGameOver(LudoEntity entity) => StopProgress();

    public void OnPlayerName(LudoEntity entity, string? value) => SetPlayerName(value);

    public void OnPlayerProfilePic(LudoEntity entity, string? value) => profilePicImage.SetImageUrl(value);

    /// <summary>
    /// The layout of a table on one device: no turn ring or time-out marks, the dice on the board's side
    /// with the turn highlight on it, and in pass-and-play the names of the two panels across the board
    /// turned to face the players sitting there.
    /// </summary>
    public void SetOfflineModeView()
    {
        // Relies on the names BuildSeats gives the two top panels; renaming them there would leave
        // these names unturned.
        var pair = SceneObject.Name is "Player1" or "Player2";
        var dice = diceView.Transform;
        // Keeps the dice on the side it was built on: an x above 0 becomes 75, anything else -75.
        var x = dice.AnchoredPosition.X > 0 ? OfflineLayout.DiceX : -OfflineLayout.DiceX;
        dice.AnchoredPosition = new Vector2(x, OfflineLayout.DiceY);

        progress.SceneObject.Parent?.SetActive(false);
        timeoutIndicatorView.SceneObject.SetActive(false);

        if (userName.SceneObject.Parent is { } name)
        {
            name.Transform.AnchoredPosition = new Vector2(OfflineLayout.NameX, OfflineLayout.NameY);
            // Against robots nobody sits across the board, so the names stay upright.
            if (pair && !GameData.Robot)
            {
                name.Transform.LocalRotation = 180f;
            }
        }

        // Copied after the dice has moved, or the highlight would ring its old place. EndOffer
        // later returns the highlight to the dice in the same way.
        turnHighlightIndicator.Transform.AnchoredPosition = dice.AnchoredPosition;
    }

    protected override void Start()
    {
        // Each listener gets an entity of its own, apart from the player entity, so the panel
        // hears of resets and game overs even while its seat is empty.
        Context.CreateEntity().AddAnyResetGameListener(this);
        Context.CreateEntity().AddAnyGameOverListener(this);
        if (GameData.Offline)
        {
            SetOfflineModeView();
        }
    }

    /// <summary>From half the turn time on, one alert a second until the turn is over.</summary>
    private IEnumerator TimerAlert(float turnTime)
    {
        // With 15 seconds the first alert sounds at 7.5 s and, as i runs from 0 to 7, the eighth
        // and last at 14.5 s, unless StopProgress ends the routine sooner.
        var half = turnTime / 2f;
        yield return new WaitForSeconds(half);
        for (var i = 0f; i < half; i++)
        {
            AudioService.Singleton.Play(SoundType.TimerAlert);
            yield return new WaitForSeconds(1f);
        }
    }
}
