using System.Globalization;
using Common;
using Ludo;
using Ludo.Protocol;
using Platform.Logging;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>
/// The collect dialog of a reward the server has already paid ("show_collect"): claiming only flies the coins
/// to the balance and lets it count up. While something holds the dialog (the wheel still turning towards its
/// prize) a reward waits, so the dialog never gives the prize away before the wheel shows it.
/// </summary>
public sealed class AcceptCoinsDialog : Behaviour, IAnyServerObjectVarListener
{
    public const string ShowCollectResponse = "show_collect";

    /// <summary>Coins per second of the flight to the balance.</summary>
    public const float CoinsPerSecond = 15f;

    public SceneObject? panel;
    public Text? coinsText;
    public Button? collectButton;

    /// <summary>The balance that counts up once the coins have flown.</summary>
    public ChipsTextBinder? chipsTextBinder;

    private readonly Queue<int> _waiting = new();
    private int _holds;

    public bool IsShown => panel is { ActiveSelf: true };

    public void OnAnyServerObjectVar(NetworkEntity entity, string? name, ServerObject value)
    {
        if (name != ShowCollectResponse)
        {
            return;
        }
        _waiting.Enqueue(value.GetInt("coins"));
        ShowNext();
    }

    /// <summary>Keeps rewards from showing until <see cref="Release"/>.</summary>
    public void Hold() => _holds++;

    public void Release()
    {
        _holds = Math.Max(0, _holds - 1);
        ShowNext();
    }

    public void OnClaimButtonClick()
    {
        AudioService.Singleton.Play(SoundType.ButtonClick);
        if (collectButton is { } button && DashboardUI.Instance?.coinsTarget is { } target && ParticleManager.Instance is { } particles)
        {
            particles.PlayCoinsMove(button.Transform.Center, target.Center, CoinsPerSecond);
        }
        panel?.SetActive(false);
        chipsTextBinder?.ShowCoinsAddEffect();
        ShowNext();
    }

    protected override void Start() => Contexts.sharedInstance.network.CreateEntity().AddAnyServerObjectVarListener(this);

    private void ShowNext()
    {
        if (_holds > 0 || IsShown || !_waiting.TryDequeue(out var coins))
        {
            return;
        }
        coinsText?.SetPlain(coins.ToString(CultureInfo.InvariantCulture));
        AudioService.Singleton.Play(SoundType.PopUpOpen);
        panel?.SetActive(true);
        Log.Info($"The collect dialog shows {coins} coins.");
    }
}
