using System.Globalization;
using Common;
using Ludo.Protocol;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>The player's coin balance on a label, from the server's "sync_profile"; nothing is shown before the first profile.</summary>
public sealed class ChipsTextBinder : Behaviour, IAnyServerObjectVarListener
{
    public Text? _chipsText;

    /// <summary>The balance now shown.</summary>
    public int _coins;

    public void OnAnyServerObjectVar(NetworkEntity entity, string? name, ServerObject value)
    {
        if (name != UserNameTextBinder.ProfileResponse)
        {
            return;
        }
        ProfileData.Bind(value);
        ShowCoins();
    }

    protected override void Awake() => _chipsText ??= GetComponent<Text>();

    protected override void Start()
    {
        Contexts.sharedInstance.network.CreateEntity().AddAnyServerObjectVarListener(this);
        ShowCoins();
    }

    protected override void OnEnable() => ShowCoins();

    private void ShowCoins()
    {
        if (!ProfileData.Initialized || _chipsText is not { } text)
        {
            return;
        }
        _coins = ProfileData.Coins;
        text.SetPlain(_coins.ToString("N0", CultureInfo.CurrentCulture));
    }
}
