/*
 * Runs the real scenes on a headless host and checks that the language, music and effects settings
 * are stored, shown on the labels and put into effect. Each test loads a scene, which also runs
 * one frame, then works the settings dialog and reads labels and preferences back. Stored values
 * have to be written before Load, so that the scene starts with them. The shared contexts are
 * reset before and after each test, because they outlive the host.
 */
using Common;
using Common.Language;
using Lobby;
using Platform;
using Platform.UI;
using Lang = Common.Language.Language;

namespace Ludo.Client.Tests.Lobby.Language;

/// <summary>The language and sound switches of the lobby's settings dialog, on the real lobby and table scenes.</summary>
[Collection(SharedContextsCollection.Name)]
public sealed class LanguageSwitchTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public LanguageSwitchTests()
    {
        // The host already exists here, since field initialisers run before the constructor body;
        // the contexts are emptied before a scene is loaded.
        Contexts.sharedInstance.Reset();
        GameScenes.Register(_host.Engine);
    }

    public void Dispose()
    {
        _host.Dispose();
        Contexts.sharedInstance.Reset();
    }

    private SettingDialog Settings => _host.Engine.FindObjectsOfType<SettingDialog>(includeInactive: true).Single();

    [Theory]
    [InlineData(SceneNames.Login)]
    [InlineData(SceneNames.Dashboard)]
    [InlineData(SceneNames.Ludo)]
    public void Every_label_of_a_scene_names_a_key_of_the_table(string scene)
    {
        // The mode is set before loading, so the table scene opens on a robot game for four.
        GameData.PlayWithRobot(4);
        Load(scene);

        // Inactive labels count too, so the texts of closed panels and dialogs are checked as
        // well.
        var labels = _host.Engine.FindObjectsOfType<LanguageText>(includeInactive: true);
        Assert.NotEmpty(labels);
        Assert.All(labels, label => Assert.True(LanguageManager.LanguageList.Find(label.key) is not null, $"no text for the key {label.key}"));
    }

    [Fact]
    public void A_fresh_install_plays_in_english_with_music_and_effects_on_and_labels_naming_the_action()
    {
        Load(SceneNames.Dashboard);
        Settings.Open();

        Assert.Equal(Lang.English, LanguageManager.GetLanguage());
        // The caption names what a click will do, so music that is on reads "Music Off".
        Assert.Equal("Music Off", Settings.musicText!.Value);
        Assert.Equal("Sound Effects Off", Settings.soundEffectsText!.Value);
        Assert.Equal(0, Settings.languageSelectionDropdown!.Value);
        Assert.Equal("Play with Computer", Label("PlayWithRobotButton").Value);
    }

    /// <summary>
    /// One number above the four languages and one below zero: either must give English without
    /// failing the scene.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_stored_language_that_is_none_of_ours_reads_as_english(int stored)
    {
        _host.Engine.Preferences.SetInt(LanguageManager.PreferenceKey, stored);
        Load(SceneNames.Dashboard);

        Assert.Equal(Lang.English, LanguageManager.GetLanguage());
        Assert.Equal("Play with Computer", Label("PlayWithRobotButton").Value);
    }

    [Theory]
    [InlineData(Lang.Gujarati, "<font=gujarati>કમ્પ્યુટર સામે રમો")]
    [InlineData(Lang.Hindi, "<font=hindi>कंप्यूटर के साथ खेलें")]
    [InlineData(Lang.Marathi, "<font=marathi>संगणकासोबत खेळा")]
    public void Picking_a_language_changes_every_label_on_screen_at_once_and_is_kept(Lang language, string robotsCaption)
    {
        Load(SceneNames.Dashboard);
        Settings.Open();
        // Keyed by the label objects themselves, so the same labels can be compared after each
        // switch. It is taken with the dialog open, before the language changes.
        var english = Labels().ToDictionary(label => label, label => label.Value);

        // The enum's number serves as the position in the dropdown and as the stored preference,
        // so the enum and the options must keep the same order.
        Settings.languageSelectionDropdown!.Value = (int)language;

        Assert.Equal(robotsCaption, Label("PlayWithRobotButton").Value);
        var tag = $"<font={LanguageManager.LanguageList.FontOf(language)}>";
        Assert.All(english.Keys, label => Assert.StartsWith(tag, label.Value, StringComparison.Ordinal));
        Assert.StartsWith(tag, Settings.musicText!.Value, StringComparison.Ordinal);
        Assert.Equal((int)language, _host.Engine.Preferences.GetInt(LanguageManager.PreferenceKey));

        // Back to English: every label shows its English text again.
        Settings.languageSelectionDropdown.Value = (int)Lang.English;
        Assert.All(english, pair => Assert.Equal(pair.Value, pair.Key.Value));
    }

    [Fact]
    public void The_music_button_stores_the_opposite_relabels_and_pauses_the_music_at_once()
    {
        Load(SceneNames.Dashboard);
        var music = _host.Engine.FindObjectsOfType<DashboardController>().Single().musicAudioSource;
        Settings.Open();
        Assert.True(music.Volume > 0);

        Settings.OnMusicClick();

        // The default given is the opposite of the value expected, here and after the second
        // click, so a preference that was not written fails the test.
        Assert.Equal(0, _host.Engine.Preferences.GetInt(AudioService.PrefIsMusicOn, 1));
        Assert.Equal("Music On", Settings.musicText!.Value);
        Assert.Equal(0f, music.Volume);

        Settings.OnMusicClick();
        Assert.Equal(1, _host.Engine.Preferences.GetInt(AudioService.PrefIsMusicOn, 0));
        Assert.True(music.Volume > 0);
    }

    /// <summary>
    /// A stored 2 counts as off, like 0, so the caption offers "On" and the click stores 1; only a
    /// stored 1 turns to 0.
    /// </summary>
    [Theory]
    [InlineData(0, "Sound Effects On")]
    [InlineData(2, "Sound Effects On")]
    [InlineData(1, "Sound Effects Off")]
    public void A_switch_reads_as_on_only_for_the_value_1(int stored, string label)
    {
        _host.Engine.Preferences.SetInt(AudioService.PrefIsSoundEffectsOn, stored);
        Load(SceneNames.Dashboard);
        Settings.Open();

        Assert.Equal(label, Settings.soundEffectsText!.Value);
        Settings.OnSoundEffectClick();
        Assert.Equal(stored == 1 ? 0 : 1, _host.Engine.Preferences.GetInt(AudioService.PrefIsSoundEffectsOn));
    }

    [Fact]
    public void The_settings_button_opens_the_dialog_and_sign_out_returns_to_sign_in()
    {
        Load(SceneNames.Dashboard);
        var button = _host.Engine.Find("Settings")!;
        // Position plus half the size is the middle of the button; the click goes through the host
        // as a player's would.
        _host.Click(button.Transform.Position.X + button.Transform.Size.X / 2, button.Transform.Position.Y + button.Transform.Size.Y / 2);
        _host.Step(1f / 60f);
        Assert.True(Settings.IsOpen);

        Settings.OnLogoutClick();
        _host.Step(1f / 60f);

        Assert.Equal(SceneNames.Login, _host.Engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Loads the scene and runs one frame, so that a test reads it after its first update.
    /// </summary>
    private void Load(string scene)
    {
        _host.Engine.Scenes.LoadScene(scene);
        _host.Step(1f / 60f);
    }

    /// <summary>
    /// Only labels in view are taken, because the tests that use this speak of what is on screen.
    /// </summary>
    private IEnumerable<Text> Labels() =>
        _host.Engine.FindObjectsOfType<LanguageText>().Where(label => label.SceneObject.ActiveInHierarchy).Select(label => label._text!);

    private Text Label(string name) => _host.Engine.Find(name)!.GetComponentInChildren<Text>(includeInactive: true)!;
}
