using System.Collections;
using System.Globalization;
using Common;
using Ludo.Protocol;
using Platform.Scenes;
using Platform.Threading;
using Platform.UI;

namespace Lobby;

/// <summary>
/// The player's coin balance on a label, from the server's "sync_profile"; nothing is shown before the first
/// profile. A reward the player should see arrive ("collectable") keeps the old number until
/// <see cref="ShowCoinsAddEffect"/> counts it up.
/// </summary>
public sealed class ChipsTextBinder : Behaviour, IAnyServerObjectVarListener
{
    public const string CollectableKey = "collectable";

    /// <summary>Steps of the count from the shown balance to the new one.</summary>
    public const int CountSteps = 20;

    public Text? _chipsText;

    /// <summary>The balance now shown.</summary>
    public int _coins;

    public GameConstants gameConstants = new();

    private Routine? _counting;

    public bool IsCounting => _counting is { IsRunning: true };

    public void OnAnyServerObjectVar(NetworkEntity entity, string? name, ServerObject value)
    {
        if (name != UserNameTextBinder.ProfileResponse)
        {
            return;
        }
        ProfileData.Bind(value);
        if (value.GetBool(CollectableKey))
        {
            return;
        }
        ShowCoins();
    }

    /// <summary>Counts the shown number up (or down) to the profile's balance in twenty steps.</summary>
    public void ShowCoinsAddEffect()
    {
        if (!ProfileData.Initialized || ProfileData.Coins == _coins)
        {
            return;
        }
        _counting?.Stop();
        _counting = StartRoutine(Count());
    }

    protected override void Awake() => _chipsText ??= GetComponent<Text>();

    protected override void Start()
    {
        Contexts.sharedInstance.network.CreateEntity().AddAnyServerObjectVarListener(this);
        ShowCoins();
    }

    protected override void OnEnable()
    {
        if (!IsCounting)
        {
            ShowCoins();
        }
    }

    private IEnumerator Count()
    {
        // Integer division toward zero; the last assignment below absorbs the remainder.
        var step = (ProfileData.Coins - _coins) / CountSteps;
        yield return new WaitForSeconds(gameConstants.collectDelayInMills / 1000f);
        for (var i = 0; i < CountSteps; i++)
        {
            _coins += step;
            Show(_coins);
            yield return new WaitForSeconds(gameConstants.collectStepDelayInMills / 1000f);
        }
        _coins = ProfileData.Coins;
        Show(_coins);
    }

    private void ShowCoins()
    {
        if (!ProfileData.Initialized)
        {
            return;
        }
        _counting?.Stop();
        _coins = ProfileData.Coins;
        Show(_coins);
    }

    private void Show(int coins) => _chipsText?.SetPlain(coins.ToString("N0", CultureInfo.CurrentCulture));
}
