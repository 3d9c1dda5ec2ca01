/*
 * Exercises the preferences panel by tapping its buttons in a lobby scene and checking what each
 * tap leaves behind: the grey pictures, the stored integers, the music volume, the opened
 * addresses, the toast, the clipboard and the commands in the network context. The lobby and a
 * scripted token provider are made anew for each test, and the provider is hung on the
 * NetworkEntityService singleton, so Dispose has to take it off again. The share tests subscribe
 * to the network context before tapping, then answer the token request by hand to let a report
 * through.
 */
using Common;
using Ludo.Client.Tests.Server;
using Lobby;
using Ludo.Testing;
using Platform.Services;
using Platform.UI;

namespace Ludo.Client.Tests.Lobby.Screens;

/// <summary>The lobby's sound and links panel: the picture pairs, the links through the engine's opener and the shares.</summary>
[Collection(SharedContextsCollection.Name)]
public sealed class PreferenceTests : IDisposable
{
    private readonly LobbyScene _lobby = new();
    private readonly ScriptedTokenProvider _tokens = new();

    /// <summary>
    /// Field initialisers run before this body, so the lobby already stands when its token provider
    /// is put in place.
    /// </summary>
    public PreferenceTests() => NetworkEntityService.Singleton.TokenProvider = _tokens;

    public void Dispose()
    {
        // The singleton is static, so a provider left here would outlive the test that scripted
        // it.
        NetworkEntityService.Singleton.TokenProvider = null;
        _lobby.Dispose();
    }

    private Preference Panel => _lobby.Screen<Preference>();

    /// <summary>
    /// A grey picture marks the state in force: with sound on, SoundOn is grey and SoundOff is not.
    /// </summary>
    private bool Grey(string path) => _lobby.Find($"Preferences/panel/box/{path}").GetComponent<Image>()!.Grey;

    /// <summary>
    /// The fallback of -1 means the key was never written, which keeps it apart from a stored 0.
    /// </summary>
    private int Stored(string key) => _lobby.Engine.Preferences.GetInt(key, -1);

    [Fact]
    public void The_lobby_button_opens_the_panel_with_the_picture_of_each_state_in_force_grey_and_Escape_closes_it()
    {
        _lobby.Tap("SoundAndLinks");

        Assert.True(Panel.IsOpen);
        Assert.Equal((true, false, true, false), (Grey("SoundOn"), Grey("SoundOff"), Grey("MusicOn"), Grey("MusicOff")));
        Assert.False(_lobby.Find("Preferences/panel/box/ShareFacebook").ActiveSelf);

        _lobby.Press(Platform.Input.Key.Escape);
        Assert.False(Panel.IsOpen);
        Assert.True(_lobby.Find("MainMenu").ActiveSelf);
        // One Escape closes the panel only; it must not also reach the lobby and bring up its exit
        // dialog.
        Assert.False(_lobby.Find("ExitDialog").ActiveSelf);
    }

    [Fact]
    public void Sound_off_stores_0_and_swaps_the_grey_and_a_second_tap_on_the_same_picture_changes_nothing()
    {
        _lobby.Tap("SoundAndLinks");

        _lobby.Tap("Preferences/panel/box/SoundOff");
        Assert.Equal(0, Stored(AudioService.PrefIsSoundEffectsOn));
        Assert.Equal((false, true), (Grey("SoundOn"), Grey("SoundOff")));
        _lobby.Tap("Preferences/panel/box/SoundOff");
        Assert.Equal(0, Stored(AudioService.PrefIsSoundEffectsOn));

        _lobby.Tap("Preferences/panel/box/SoundOn");
        Assert.Equal(1, Stored(AudioService.PrefIsSoundEffectsOn));
        Assert.Equal((true, false), (Grey("SoundOn"), Grey("SoundOff")));
        // The music switch is a key of its own.
        Assert.Equal(-1, Stored(AudioService.PrefIsMusicOn));
    }

    [Fact]
    public void Music_off_pauses_the_music_at_once_and_music_on_resumes_it()
    {
        // Pausing is seen through the volume of this source, which must be above zero first or the
        // later 0 would prove nothing.
        var music = _lobby.Engine.FindObjectsOfType<DashboardController>().Single().musicAudioSource;
        _lobby.Tap("SoundAndLinks");
        Assert.True(music.Volume > 0);

        _lobby.Tap("Preferences/panel/box/MusicOff");
        Assert.Equal((0, 0f), (Stored(AudioService.PrefIsMusicOn), music.Volume));
        Assert.Equal((false, true), (Grey("MusicOn"), Grey("MusicOff")));

        _lobby.Tap("Preferences/panel/box/MusicOn");
        Assert.Equal(1, Stored(AudioService.PrefIsMusicOn));
        Assert.True(music.Volume > 0);
    }

    [Fact]
    public void A_stored_value_other_than_1_shows_the_switch_as_off_and_on_stores_1()
    {
        // Only a stored 1 counts as on, so 2 shows as off. Tapping MusicOff then changes no state
        // and leaves the 2 alone, while MusicOn writes 1.
        _lobby.Engine.Preferences.SetInt(AudioService.PrefIsMusicOn, 2);
        _lobby.Tap("SoundAndLinks");
        Assert.Equal((false, true), (Grey("MusicOn"), Grey("MusicOff")));

        _lobby.Tap("Preferences/panel/box/MusicOff");
        Assert.Equal(2, Stored(AudioService.PrefIsMusicOn));
        _lobby.Tap("Preferences/panel/box/MusicOn");
        Assert.Equal(1, Stored(AudioService.PrefIsMusicOn));
    }

    [Theory]
    [InlineData("RateUs", "https://ludo.example.org/download")]
    [InlineData("Support", "mailto:support@ludo.example.org")]
    [InlineData("Web", "https://ludo.example.org/")]
    [InlineData("Social", "https://ludo.example.org/social")]
    public void Each_link_opens_its_configured_address_through_the_engine(string button, string address)
    {
        _lobby.Tap("SoundAndLinks");
        _lobby.Tap($"Preferences/panel/box/{button}");

        // The list is compared as a whole, so a second opening or a different address fails too.
        Assert.Equal([address], Assert.IsType<RecordingAddressOpener>(_lobby.Engine.Addresses).Opened);
        Assert.Null(_lobby.ToastText);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("")]
    public void A_link_that_may_not_be_opened_opens_nothing_and_says_so(string address)
    {
        // The constants are swapped before the tap on Web, so the button meets the bad address;
        // the other links are not used here.
        Panel.gameConstants = new GameConstants { webUrl = address };
        _lobby.Tap("SoundAndLinks");
        _lobby.Tap("Preferences/panel/box/Web");

        Assert.Empty(Assert.IsType<RecordingAddressOpener>(_lobby.Engine.Addresses).Opened);
        Assert.Equal(LobbyTexts.LinkUnavailable.English, _lobby.ToastText);
    }

    [Fact]
    public void Without_the_messaging_app_the_share_says_so_copies_nothing_and_reports_nothing()
    {
        // A known text on the clipboard shows whether the share fell back to copying.
        _lobby.Engine.Input.Clipboard.SetText("before");
        // Subscribed before the tap, because only entities added later are recorded.
        var reports = Reports();
        _lobby.Tap("SoundAndLinks");

        _lobby.Tap("Preferences/panel/box/ShareWhatsApp");

        Assert.Equal(LobbyTexts.WhatsAppNotInstalled.English, _lobby.ToastText);
        Assert.Equal("before", _lobby.Engine.Input.Clipboard.GetText());
        Assert.Equal(0, _tokens.RequestCount);
        Assert.Empty(reports);
    }

    [Theory]
    [InlineData(ShareResult.Shared, true)]
    [InlineData(ShareResult.NotShared, false)]
    public void Only_a_share_the_messaging_app_made_is_reported_to_the_lobby_room(ShareResult result, bool reported)
    {
        var sheet = new InstalledApp(result);
        _lobby.Engine.Share = sheet;
        var reports = Reports();
        _lobby.Tap("SoundAndLinks");

        _lobby.Tap("Preferences/panel/box/ShareWhatsApp");
        // A token is asked for only when there is something to report, so in the NotShared case
        // there is no request 0 to answer.
        if (reported)
        {
            _tokens.Answer(0, "id-token");
        }
        _lobby.Host.Step(LobbyScene.Frame);

        // The share sheet is reached in both cases; only the report depends on its result.
        Assert.Equal([(Panel.gameConstants.AppShareText, "com.whatsapp")], sheet.Shares);
        Assert.Equal(reported ? [(CommandType.AppShare, "whatsapp", "The Lobby")] : [], reports);
    }

    /// <summary>Every command asked for with a room, as it enters the network context.</summary>
    private List<(CommandType, string?, string?)> Reports()
    {
        var reports = new List<(CommandType, string?, string?)>();
        // The group takes an entity in once it holds all three components, so the handler can read
        // each of them. Commands without a room or a message never show up in the list.
        Contexts.sharedInstance.network.GetGroup(NetworkMatcher.AllOf(NetworkMatcher.Command, NetworkMatcher.ObjectMessage, NetworkMatcher.RoomName))
            .OnEntityAdded += (_, entity, _, _) => reports.Add(
                (entity.command.Present().value, entity.objectMessage.Present().value.GetUtfString("type"), entity.roomName.Present().value));
        return reports;
    }

    /// <summary>
    /// Stands for a device with the messaging app installed: it records each share and then returns
    /// the result fixed by the test.
    /// </summary>
    private sealed class InstalledApp(ShareResult result) : IShareSheet
    {
        public List<(string, string?)> Shares { get; } = [];

        public bool IsAppInstalled(string packageId) => packageId == "com.whatsapp";

        public ShareResult Share(string text, string? targetPackage = null)
        {
            Shares.Add((text, targetPackage));
            return result;
        }
    }
}
