using Common;
using Ludo;
using Ludo.Protocol;
using Platform.Logging;
using Platform.Scenes;
using Platform.Storage;

namespace Lobby;

/// <summary>
/// The shop of characters. Which items the player owns and what one costs are the server's: "unlock_item"
/// is charged there, and the marks kept in the preferences are only a cache, set again from the server's
/// "owned_items" each time the shop opens. The selection of each category is the player's, kept locally.
/// </summary>
public sealed class LudoShop : Behaviour, IAnyServerObjectVarListener
{
    public const string UnlockItemResponse = "unlock_item";
    public const string OwnedItemsResponse = "owned_items";

    /// <summary>Raised when a selection or a mark changed; every item refreshes.</summary>
    public event Action? OnUpdate;

    public SceneObject? notEnoughChipsPanel;

    public GameConstants gameConstants = new();

    private readonly List<LudoShopItem> _items = [];
    private bool _listening;

    public IReadOnlyList<LudoShopItem> Items => _items;

    /// <summary>The category's name on the wire, as the server's catalogue spells it.</summary>
    public static string WireCategory(string category) => category.ToLowerInvariant();

    public void Register(LudoShopItem item)
    {
        if (!_items.Contains(item))
        {
            _items.Add(item);
            OnUpdate += item.Refresh;
        }
    }

    public static bool IsSelected(string category, string id, bool isFree, bool defaultSelected)
    {
        var selected = Prefs.GetString(category, "");
        if (string.IsNullOrWhiteSpace(selected) && defaultSelected)
        {
            Prefs.SetString(category, id);
            return true;
        }
        if (!string.IsNullOrWhiteSpace(selected))
        {
            return selected == id;
        }
        if (isFree)
        {
            Prefs.SetString(category, id);
            Prefs.SetInt(category + id, 1);
            return true;
        }
        return false;
    }

    public static bool IsPurchased(string category, string id, bool free) => free || Prefs.GetInt(category + id, 0) == 1;

    public void ItemClick(string category, string id, bool free, int price)
    {
        var item = Find(category, id);
        if (IsPurchased(category, id, free))
        {
            AudioService.Singleton.Play(SoundType.CharacterSelect);
            Toast.Instance?.ShowSuccess(EconomyTexts.HasBeenSelected.Format(item?.DisplayName ?? id));
            Prefs.SetString(category, id);
            Log.Info($"The shop selects {LogText.Quote(id)}.");
            OnUpdate?.Invoke();
            return;
        }
        AudioService.Singleton.Play(SoundType.ButtonClick);
        Purchase(category, id, price);
    }

    /// <summary>Writes to the game's support address, which only a mail address may be.</summary>
    public void OnCantWaitButtonClick()
    {
        AudioService.Singleton.Play(SoundType.ButtonClick);
        if (Uri.TryCreate(gameConstants.MailTo, UriKind.Absolute, out var address) && address.Scheme == Uri.UriSchemeMailto)
        {
            Engine.Addresses.Open(address.AbsoluteUri);
        }
    }

    public void OnAnyServerObjectVar(NetworkEntity entity, string? name, ServerObject value)
    {
        switch (name)
        {
            case UnlockItemResponse:
                Unlocked(value);
                break;
            case OwnedItemsResponse:
                Owned(BaseResponse.ReadList<OwnedItem>(value));
                break;
        }
    }

    protected override void OnEnable()
    {
        if (!_listening)
        {
            _listening = true;
            Contexts.sharedInstance.network.CreateEntity().AddAnyServerObjectVarListener(this);
        }
        NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.OwnedItems, null, DailyTaskManager.LobbyRoom);
    }

    private void Purchase(string category, string id, int price)
    {
        if (ProfileData.Coins < price)
        {
            AudioService.Singleton.Play(SoundType.PopUpOpen);
            notEnoughChipsPanel?.SetActive(true);
            return;
        }
        // The price is sent as the Part has it; the server charges its own.
        var message = new ServerObject()
            .PutInt("coins", price)
            .PutUtfString("category", WireCategory(category))
            .PutUtfString("subcategory", id);
        NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.UnlockItem, message);
        Loading.Instance?.Show(EconomyTexts.Loading.Resolve());
        Log.Info($"The shop asks the server to unlock {LogText.Quote(id)}.");
    }

    private void Unlocked(ServerObject value)
    {
        Loading.Instance?.Hide();
        var item = Find(value.GetUtfString("category"), value.GetUtfString("subcategory"));
        if (value.ContainsKey("fail") || item is null)
        {
            Toast.Instance?.ShowError(LobbyTexts.SomethingWentWrong.Resolve());
            Log.Info("The server refused to unlock the item.");
            return;
        }
        Prefs.SetInt(item.inventoryCategory + item.inventoryId, 1);
        OnUpdate?.Invoke();
        Toast.Instance?.ShowSuccess(EconomyTexts.HasBeenPurchased.Format(item.DisplayName));
        Log.Info($"The server unlocked {LogText.Quote(item.inventoryId)}.");
    }

    private void Owned(List<OwnedItem> owned)
    {
        foreach (var item in _items)
        {
            if (item.freeWithGame)
            {
                continue;
            }
            var mark = item.inventoryCategory + item.inventoryId;
            if (owned.Exists(o => Matches(item, o.category, o.subcategory)))
            {
                Prefs.SetInt(mark, 1);
            }
            else
            {
                Prefs.DeleteKey(mark);
                // A selection of an item the server does not record falls back, as it does at the table.
                if (Prefs.GetString(item.inventoryCategory, "") == item.inventoryId)
                {
                    Prefs.DeleteKey(item.inventoryCategory);
                }
            }
        }
        OnUpdate?.Invoke();
    }

    private LudoShopItem? Find(string? category, string? id) => _items.Find(item => Matches(item, category, id));

    private static bool Matches(LudoShopItem item, string? category, string? id) =>
        string.Equals(item.inventoryCategory, category, StringComparison.OrdinalIgnoreCase) && item.inventoryId == id;
}
