using System.Globalization;
using Common;
using Ludo;
using Ludo.Protocol;
using Platform.Logging;
using Platform.Scenes;
using Platform.Tweening;
using Platform.UI;

namespace Lobby;

/// <summary>
/// The spin wheel. The server draws the segment, pays the prize and keeps the wait between two spins; the
/// wheel asks, turns to the server's segment (whole turns plus the segment's angle, so segment i ends under
/// the pointer) and then shows the prize. A refused spin shows when the next one comes.
/// </summary>
public sealed class SpinWheelController : Behaviour, IAnyServerObjectVarListener
{
    public const string SpinWheelResponse = "spin_wheel";
    public const int Segments = 8;

    public Transform? wheel;
    public Ease ease = Ease.OutQuint;
    public float spinDuration = 3f;
    public int numberOfRotations = 5;

    /// <summary>The prizes painted on the wheel, one per segment; the server pays its own.</summary>
    public List<int> wheelRewards = [.. DefaultRewards];

    /// <summary>The prizes of the server's wheel as it ships.</summary>
    public static IReadOnlyList<int> DefaultRewards { get; } = [50, 100, 150, 200, 300, 500, 750, 1000];

    public Button? startSpinButton;

    /// <summary>The prize after a spin.</summary>
    public Text? resultText;

    /// <summary>When the next spin comes, counted down while the server would refuse one.</summary>
    public Text? nextSpinText;

    /// <summary>Held while the wheel turns, so the prize's collect dialog waits for the wheel to stop.</summary>
    public AcceptCoinsDialog? acceptCoinsDialog;

    public readonly UIEvent onSpinComplete = new();

    /// <summary>The wall clock that the server's next-spin time is compared with.</summary>
    public TimeProvider clock = TimeProvider.System;

    private readonly WheelTicker _ticker = new();
    private bool _listening;
    private bool _waitingForServer;
    private bool _spinning;
    private double _nextSpinEngineTime = double.NaN;
    private int _shownSeconds = -1;

    public bool IsSpinning => _spinning;

    /// <summary>The angle the last spin turned to, in degrees (whole turns included).</summary>
    public int LastEndAngle { get; private set; }

    public void OnSpinButtonClick()
    {
        if (_waitingForServer || _spinning)
        {
            return;
        }
        AudioService.Singleton.Play(SoundType.ButtonClick);
        SetButton(false);
        _waitingForServer = true;
        acceptCoinsDialog?.Hold();
        NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.SpinWheel, null, DailyTaskManager.LobbyRoom);
        Log.Info("The wheel asks the server for a spin.");
    }

    public void OnAnyServerObjectVar(NetworkEntity entity, string? name, ServerObject value)
    {
        if (name != SpinWheelResponse || !_waitingForServer)
        {
            return;
        }
        _waitingForServer = false;
        KeepNextSpin(value);
        var segment = value.GetInt("segment");
        if (value.ContainsKey("fail") || segment is < 0 or >= Segments || wheel is null)
        {
            Refused();
            return;
        }
        Spin(wheel, segment, value.GetInt("coins"));
    }

    protected override void OnEnable()
    {
        if (!_listening)
        {
            _listening = true;
            Contexts.sharedInstance.network.CreateEntity().AddAnyServerObjectVarListener(this);
        }
    }

    protected override void Update()
    {
        if (_spinning || double.IsNaN(_nextSpinEngineTime) || nextSpinText is null)
        {
            return;
        }
        var left = _nextSpinEngineTime - Engine.Clock.TimeAsDouble;
        if (left <= 0)
        {
            _nextSpinEngineTime = double.NaN;
            nextSpinText.Value = "";
            return;
        }
        // Written again only when the second shown changes, so an open wheel costs nothing per frame.
        var whole = (int)Math.Ceiling(left);
        if (whole != _shownSeconds)
        {
            ShowWait(left);
        }
    }

    private void Spin(Transform target, int segment, int coins)
    {
        _spinning = true;
        var endAngle = segment * 45 + numberOfRotations * 360;
        LastEndAngle = endAngle;
        // From where the last spin stopped, without a jump; the turn is never cut to the shortest path.
        target.LocalRotation %= 360;
        _ticker.Reset();
        resultText?.SetPlain("");
        nextSpinText?.SetPlain("");
        target.TweenLocalRotation(endAngle, spinDuration, RotateMode.FullAngle).SetEase(ease).OnComplete(() => Stopped(coins));
        Tween.Number(0, endAngle, spinDuration, angle =>
        {
            if (_ticker.Advance(angle))
            {
                AudioService.Singleton.Play(SoundType.WheelTick);
            }
        }).SetEase(ease).SetLink(SceneObject);
        Log.Info($"The wheel turns to segment {segment} ({endAngle} degrees).");
    }

    private void Stopped(int coins)
    {
        _spinning = false;
        Log.Info($"You won {coins}");
        if (resultText is { } text)
        {
            text.RichText = true;
            text.Value = EconomyTexts.YouWonCoins.Format(coins.ToString("N0", CultureInfo.CurrentCulture));
        }
        SetButton(true);
        acceptCoinsDialog?.Release();
        onSpinComplete.Invoke();
    }

    private void Refused()
    {
        SetButton(true);
        acceptCoinsDialog?.Release();
        var left = double.IsNaN(_nextSpinEngineTime) ? 0 : _nextSpinEngineTime - Engine.Clock.TimeAsDouble;
        var wait = FormatWait(left);
        Toast.Instance?.ShowError(EconomyTexts.NextSpinIn.Format(wait));
        ShowWait(left);
        Log.Info($"The server refused the spin; next spin in {wait}.");
    }

    private void KeepNextSpin(ServerObject value)
    {
        if (!value.ContainsKey("next_spin_at"))
        {
            _nextSpinEngineTime = double.NaN;
            return;
        }
        var left = (value.GetLong("next_spin_at") - clock.GetUtcNow().ToUnixTimeMilliseconds()) / 1000.0;
        _nextSpinEngineTime = Engine.Clock.TimeAsDouble + Math.Max(0, left);
    }

    private void ShowWait(double seconds)
    {
        _shownSeconds = (int)Math.Ceiling(Math.Max(0, seconds));
        if (nextSpinText is { } text)
        {
            text.RichText = true;
            text.Value = EconomyTexts.NextSpinIn.Format(FormatWait(seconds));
        }
    }

    private static string FormatWait(double seconds)
    {
        var wait = TimeSpan.FromSeconds(Math.Ceiling(Math.Max(0, seconds)));
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", (int)wait.TotalHours, wait.Minutes, wait.Seconds);
    }

    private void SetButton(bool interactable)
    {
        if (startSpinButton is { } button)
        {
            button.Interactable = interactable;
        }
    }
}
