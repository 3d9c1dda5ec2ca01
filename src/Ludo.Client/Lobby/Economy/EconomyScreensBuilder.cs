using Common;
using Ludo;
using Platform.Scenes;

namespace Lobby;

/// <summary>
/// The lobby's coin screens (daily tasks, spin wheel, shop, leaderboard, coin packs), their buttons in the top
/// bar, the collect dialog and the coin flight. Only when signed in: offline there is no server to keep coins.
/// </summary>
public static class EconomyScreensBuilder
{
    private const float ButtonSize = 64;
    private const float FirstButtonX = 410;
    private const float ButtonStep = 72;

    /// <summary>The store of coin packs; the desktop has none.</summary>
    public static ICoinStore Store { get; set; } = new NoCoinStore();

    public static void Build(SceneObject root, UIMainMenu menu, Action playOnline)
    {
        var balance = root.GetComponentInChildren<ChipsTextBinder>(includeInactive: true)
            ?? throw new InvalidOperationException("The top bar's balance must be built before the coin screens.");
        balance.gameConstants = menu.gameConstants;
        var tasks = DailyTasksScreenBuilder.Build(root, menu);
        tasks.onCompleteNowClick.AddListener(playOnline);
        var shop = ShopScreenBuilder.Build(root, menu, menu.gameConstants);
        var leaderboard = LeaderboardScreenBuilder.Build(root, menu);
        var packs = CoinPacksScreenBuilder.Build(root, menu, Store);
        // Built after the screens so that it is drawn over them, with the wheel that holds it.
        var dialog = AcceptCoinsDialogBuilder.Build(root, balance);
        var wheel = SpinWheelScreenBuilder.Build(root, menu, dialog);
        dialog.SceneObject.Transform.SetAsLastSibling();

        (string Name, string Sprite, string Icon, Behaviour Screen)[] buttons =
        [
            ("DailyTasksButton", "button/blue", "icon/tasks", tasks),
            ("SpinWheelButton", "button/yellow", "icon/wheel", wheel),
            ("ShopButton", "button/green", "icon/shop", shop),
            ("LeaderboardButton", "button/red", "icon/crown", leaderboard),
            ("CoinPacksButton", "button/yellow", "coins", packs),
        ];
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, sprite, icon, screen) = buttons[i];
            LobbyWidgets.IconButton(root, name, sprite, icon, FirstButtonX + i * ButtonStep, 22, ButtonSize)
                .onClick.AddListener(() => menu.Open(screen.SceneObject));
        }

        new SceneObject(nameof(AdsManager), root).AddComponent<AdsManager>();
        new SceneObject(nameof(ParticleManager), root).AddComponent<ParticleManager>(p => p._persistent = false);
    }
}
