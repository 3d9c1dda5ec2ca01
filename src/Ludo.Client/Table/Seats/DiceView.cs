/*
 * Runs one seat's dice on three flags: rolling, number received and minimum time over. A roll
 * starts from a tap, which also sends the roll command, or from SetDiceNumber when a value reaches
 * resting dice. The face appears on whichever comes last, the value or the minimum-roll timer, so
 * SetDiceNumber and MinimumRollOver each check what the other left behind. EnableDiceSystem
 * switches the tap on and off through ButtonEnable, and the seat panel waits for IsRolling to turn
 * false before it marks tokens.
 */
using Common;
using Ludo.Protocol;
using Microsoft.Extensions.Logging;
using Platform.Animation;
using Platform.Logging;
using Platform.Scenes;
using Platform.Threading;
using Platform.Tweening;
using Platform.UI;

namespace Ludo;

/// <summary>
/// A seat's dice: rolls when tapped or when a value arrives, always for at least
/// <see cref="MinimumRollSeconds"/>, then reveals the face; a six gets its spinning indicator.
/// </summary>
public sealed class DiceView : Behaviour
{
    public const float MinimumRollSeconds = 0.4f;

    private static readonly int s_rolling = Animator.StringToHash("Rolling");

    public Animator diceAnimator = null!;

    /// <summary>Face pictures; entry n - 1 shows face n.</summary>
    public List<string> dicePlaceholderSprites = [];

    public Image diceImage = null!;
    public Image diceBackground = null!;
    public Image goodDiceIndicator = null!;
    public Image diceActiveIndicator = null!;

    /// <summary>
    /// Zero until the first value arrives; it then changes at once, so it can hold the new number
    /// while the dice still rolls.
    /// </summary>
    private int _lastDiceNumber;
    private Button? _button;

    // The roll's empty message is the view's own and never filled: online the service sends a copy, offline
    // the rules only read it.
    private ServerObject? _rollMessage;
    private bool _rollingDice;
    private bool _hasDiceNumber;
    private bool _rollingTimeout;
    private EngineTimer? _minimumRoll;

    public bool IsRolling => _rollingDice;

    public int LastDiceNumber => _lastDiceNumber;

    private Button? DiceButton => _button ??= GetComponent<Button>();

    /// <summary>The tap on the own dice: it rolls until the value comes back.</summary>
    public void RollDice()
    {
        // Disabled before the command goes out, so a quick second tap does not send it again.
        ButtonEnable(false);
        StartDiceAnimation();
        NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.RollDice, _rollMessage ??= new ServerObject());
    }

    /// <summary>
    /// After a tap at 0 s, a value at 0.25 s waits for the timer and shows at 0.4 s, while one at
    /// 0.9 s shows at once. Without a tap the value itself starts the roll, and the face follows
    /// 0.4 s later.
    /// </summary>
    public void SetDiceNumber(int number)
    {
        _lastDiceNumber = number;
        if (!_rollingDice)
        {
            StartDiceAnimation();
        }
        else if (_rollingTimeout)
        {
            StopDiceAnimation();
        }
        // Set last because StartDiceAnimation clears this flag; set any earlier, the timer would
        // find no number and the dice would roll on.
        _hasDiceNumber = true;
    }

    public void StartDiceAnimation()
    {
        AudioService.Singleton.Play(SoundType.DiceRoll);
        _rollingDice = true;
        _hasDiceNumber = false;
        diceAnimator.SceneObject.SetActive(true);
        diceAnimator.SetBool(s_rolling, true);
        var rolling = diceAnimator.Transform;
        // Brings an unfinished pulse to its end, so the new one starts from full size and not from
        // a half-grown dice.
        Tween.Kill(rolling, complete: true);
        Tween.Sequence()
            .Append(rolling.TweenScale(1.5f, 0.3f).SetEase(Ease.Linear))
            .Append(rolling.TweenScale(1f, 0.3f).SetEase(Ease.Linear))
            .SetEase(Ease.Linear)
            .SetTarget(rolling)
            .Recycle();
        diceImage.SceneObject.SetActive(false);
        _rollingTimeout = false;
        MinimumRollTimer.Start(MinimumRollSeconds);
    }

    public void StopDiceAnimation()
    {
        _rollingDice = false;
        diceAnimator.SetBool(s_rolling, false);
        diceAnimator.SceneObject.SetActive(false);
        // A value without a picture leaves the dice blank, since the start of the roll already hid
        // the last face. A 4 takes entry 3.
        if (_lastDiceNumber < 1 || _lastDiceNumber > dicePlaceholderSprites.Count)
        {
            Log.Warning($"The dice has no face for the value {_lastDiceNumber}.");
            return;
        }
        diceImage.Sprite = dicePlaceholderSprites[_lastDiceNumber - 1];
        diceImage.SceneObject.SetActive(true);
        var face = diceImage.Transform;
        Tween.Kill(face, complete: true);
        Tween.Sequence()
            .Append(face.TweenScale(1.3f, 0.5f).SetEase(Ease.Linear))
            .Append(face.TweenScale(1f, 0.5f).SetEase(Ease.Linear))
            .SetEase(Ease.Linear)
            .SetTarget(face)
            .Recycle();
        if (_lastDiceNumber == 6)
        {
            ShowSix();
        }
    }

    public void ButtonEnable(bool enable)
    {
        if (DiceButton is { } button)
        {
            button.Interactable = enable;
            if (enable && Log.IsEnabled(LogLevel.Information))
            {
                var centre = button.Transform.Center;
                Log.Info($"The dice of {Transform.Parent?.Owner.Name} can be rolled: tap at ({centre.X:F0}, {centre.Y:F0}).");
            }
        }
    }

    private EngineTimer MinimumRollTimer => _minimumRoll ??= new EngineTimer(this, MinimumRollOver);

    protected override void Awake()
    {
        _button ??= GetComponent<Button>();
        // Made with the table, so the first roll of a game makes nothing; a copy of a woken view gets its own.
        _ = MinimumRollTimer;
        _rollMessage = new ServerObject();
    }

    private void ShowSix()
    {
        AudioService.Singleton.Play(SoundType.DiceSix);
        goodDiceIndicator.SceneObject.SetActive(true);
        Tween.Kill(goodDiceIndicator, complete: true);
        var spin = goodDiceIndicator.Transform;
        // Fade-in and spin start together, and the fade-out at 1.8 s ends with the two-second
        // spin, leaving the indicator active but transparent.
        Tween.Sequence()
            .Append(goodDiceIndicator.TweenAlpha(1f, 0.2f).From(0f).SetEase(Ease.Linear))
            .Insert(0f, spin.TweenLocalRotation(-360f, 2f, RotateMode.FullAngle).SetRelative().SetEase(Ease.Linear))
            .Insert(1.8f, goodDiceIndicator.TweenAlpha(0f, 0.2f).SetEase(Ease.Linear))
            .SetTarget(goodDiceIndicator)
            .Recycle();
    }

    private void MinimumRollOver()
    {
        _rollingTimeout = true;
        if (_hasDiceNumber)
        {
            StopDiceAnimation();
        }
    }
}
