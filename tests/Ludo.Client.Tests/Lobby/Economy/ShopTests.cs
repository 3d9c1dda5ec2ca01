/*
 * Exercises the shop at two levels: the static `LudoShop` rules for selected and purchased items,
 * and the screen with a server answering its requests. Ownership and selection both end up in
 * `Prefs`, where the tests read them: a category key holds the selected item, and category plus
 * item holds an ownership mark of 1. An unlock changes ownership only once the server agrees, and
 * selecting is a separate tap.
 */
using Lobby;
using Ludo.Protocol;
using Platform.Storage;

namespace Ludo.Client.Tests.Lobby.Economy;

/// <summary>The shop: which item is selected, what an unlock asks of the server and what its answer changes.</summary>
[Collection(SharedContextsCollection.Name)]
public sealed class ShopTests : IDisposable
{
    private readonly EconomyLobby _lobby = new(coins: 1000);

    public void Dispose() => _lobby.Dispose();

    private bool Shown(string path) => _lobby.Find(path).ActiveSelf;

    private static ServerObject Owned(string json) => new ServerObject().PutUtfString("value", json);

    [Theory]
    [InlineData(true, "Default")]
    [InlineData(false, "Free")]
    public void With_nothing_selected_the_first_default_or_free_item_to_refresh_becomes_the_selection(bool defaultFirst, string expected)
    {
        (string Id, bool Free, bool Default)[] items = [("Default", false, true), ("Free", true, false)];
        var order = defaultFirst ? items : [.. items.Reverse()];

        // Asking is not a pure query: with nothing stored, the first default or free item asked
        // about is saved as the selection. `ToList` runs the calls here in order, so the first
        // answers true and the second false.
        var answers = order.Select(item => LudoShop.IsSelected("Hat", item.Id, item.Free, item.Default)).ToList();

        Assert.Equal([true, false], answers);
        Assert.Equal(expected, Prefs.GetString("Hat"));
        // Selecting the free item also marks it as owned, whereas the default item selected first
        // leaves "HatFree" at 0.
        Assert.Equal(expected == "Free" ? 1 : 0, Prefs.GetInt("HatFree"));
        Assert.False(LudoShop.IsSelected("Hat", "Priced", isFree: false, defaultSelected: false));
        Assert.True(LudoShop.IsPurchased("Hat", "Free", free: true));
        Assert.False(LudoShop.IsPurchased("Hat", "Priced", free: false));
    }

    [Fact]
    public void An_unlock_asks_the_server_and_its_answer_relabels_the_item_without_selecting_it_and_a_tap_then_selects_it()
    {
        _lobby.Tap("ShopButton");
        _lobby.WaitForSent("control.owned_items");
        Assert.True(Shown("LudoShop/Boy/Selected"));
        Assert.Equal("Unlock", _lobby.TextOf("LudoShop/King/Button/Label"));

        _lobby.Tap("LudoShop/King/Button");
        var unlock = _lobby.WaitForSent("control.unlock_item");
        Assert.Equal(("character", "King"), (unlock.Parameters.GetUtfString("category"), unlock.Parameters.GetUtfString("subcategory")));
        // Loading stays up from the tap until the server's answer arrives.
        Assert.True(_lobby.Game.LoadingShown);

        _lobby.Respond("unlock_item", new ServerObject().PutUtfString("category", "character").PutUtfString("subcategory", "King"));

        Assert.False(_lobby.Game.LoadingShown);
        Assert.Equal("King has been successfully purchased", _lobby.Game.ToastText);
        Assert.Equal("Select", _lobby.TextOf("LudoShop/King/Button/Label"));
        // Buying must not change the selection, so Boy is still stored at this point.
        Assert.Equal("Boy", Prefs.GetString("Character"));

        // The same button now selects, because the item is owned. The single unlock request
        // checked at the end shows that this tap bought nothing.
        _lobby.Tap("LudoShop/King/Button");

        Assert.Equal("King", Prefs.GetString("Character"));
        Assert.True(Shown("LudoShop/King/Selected"));
        Assert.False(Shown("LudoShop/Boy/Selected"));
        Assert.Single(_lobby.Sent("control.unlock_item"));
    }

    [Fact]
    public void A_price_above_the_balance_shows_the_panel_and_sends_nothing_and_a_refused_unlock_stores_nothing()
    {
        _lobby.Tap("ShopButton");
        _lobby.Tap("LudoShop/Pirate/Button");
        Assert.True(Shown("ShopNotEnoughCoins"));
        // A request is sent only after a token arrives from another thread, so checking at once
        // could pass too early.
        _lobby.RunFor(0.5);
        Assert.Empty(_lobby.Sent("control.unlock_item"));
        _lobby.Tap("ShopNotEnoughCoins/Box/Ok");

        _lobby.Tap("LudoShop/Queen/Button");
        _lobby.WaitForSent("control.unlock_item");
        _lobby.Respond("unlock_item", new ServerObject().PutUtfString("category", "character").PutUtfString("subcategory", "Queen").PutBool("fail", true));

        Assert.Equal("Some thing went wrong! Try again.", _lobby.Game.ToastText);
        // The mark for Queen stays at 0, so the label keeps offering the unlock.
        Assert.Equal(0, Prefs.GetInt("CharacterQueen"));
        Assert.Equal("Unlock", _lobby.TextOf("LudoShop/Queen/Button/Label"));
    }

    [Fact]
    public void The_servers_owned_items_replace_the_local_marks_and_a_selection_it_does_not_record_falls_back()
    {
        // These local marks are planted before the shop opens and contradict the server's answer,
        // which lists Queen alone.
        Prefs.SetInt("CharacterRobot", 1);
        Prefs.SetString("Character", "Robot");
        _lobby.Tap("ShopButton");
        _lobby.WaitForSent("control.owned_items");

        _lobby.Respond("owned_items", Owned("""[{"category":"character","subcategory":"Queen"}]"""));

        Assert.Equal(0, Prefs.GetInt("CharacterRobot"));
        Assert.Equal(1, Prefs.GetInt("CharacterQueen"));
        // Robot lost its mark, so the stored selection cannot stand and returns to Boy. Queen
        // becomes selectable but is not selected.
        Assert.Equal("Boy", Prefs.GetString("Character"));
        Assert.True(Shown("LudoShop/Boy/Selected"));
        Assert.Equal("Select", _lobby.TextOf("LudoShop/Queen/Button/Label"));
        Assert.Equal("Unlock", _lobby.TextOf("LudoShop/Robot/Button/Label"));
    }
}
