/*
 * Loads real scenes in a headless host and compares the size each label needs with the rectangle
 * it has. The host's text measurer is replaced by one built on the renderer's layouter, so the
 * sizes come from real shaping. Each case stores a language, loads a scene, runs one frame and
 * measures its labels. The settings dialog and the texts set during play are filled in and
 * measured on top of that.
 */
using Common;
using Common.Language;
using Ludo.Desktop.Text;
using Lobby;
using Microsoft.Extensions.Logging.Abstractions;
using Platform;
using Platform.Rendering;
using Lang = Common.Language.Language;

namespace Ludo.Desktop.Tests.Text;

using Text = global::Platform.UI.Text;

/// <summary>
/// Every label of the sign-in screen, the lobby with its settings and the table, in each language, measured
/// with the renderer's own shaping: none is wider or taller than its rectangle, so nothing is cut off.
/// </summary>
[Collection(Scenes.GameScenesCollection.Name)]
public sealed class TranslatedLabelFitTests : IDisposable
{
    private readonly FontLibrary _fonts = new(NullLogger.Instance);
    private readonly TextLayouter _layouter;
    private readonly HeadlessHost _host = new();

    public TranslatedLabelFitTests()
    {
        _layouter = new TextLayouter(_fonts);
        _host.Engine.TextMeasurer = new SkiaTextMeasurer(_layouter);
        // The contexts are one shared instance, so state left by another test is cleared before
        // the scenes are registered, and Dispose clears it again.
        Contexts.sharedInstance.Reset();
        GameScenes.Register(_host.Engine);
    }

    public void Dispose()
    {
        // The host goes first because its measurer uses the layouter and fonts released below.
        _host.Dispose();
        Contexts.sharedInstance.Reset();
        _layouter.Dispose();
        _fonts.Dispose();
    }

    public static TheoryData<Lang, string> Screens => new()
    {
        { Lang.English, SceneNames.Login }, { Lang.Gujarati, SceneNames.Login }, { Lang.Hindi, SceneNames.Login }, { Lang.Marathi, SceneNames.Login },
        { Lang.English, SceneNames.Dashboard }, { Lang.Gujarati, SceneNames.Dashboard }, { Lang.Hindi, SceneNames.Dashboard }, { Lang.Marathi, SceneNames.Dashboard },
        { Lang.English, SceneNames.Ludo }, { Lang.Gujarati, SceneNames.Ludo }, { Lang.Hindi, SceneNames.Ludo }, { Lang.Marathi, SceneNames.Ludo },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_translated_label_fits_its_rectangle(Lang language, string scene)
    {
        // The language is stored before the scene loads, so that labels are filled in that
        // language from the start.
        _host.Engine.Preferences.SetInt(LanguageManager.PreferenceKey, (int)language);
        GameData.PlayWithRobot(4);
        _host.Engine.Scenes.LoadScene(scene);
        _host.Step(1f / 60f);
        // Inactive objects are included so that labels in closed dialogs are measured too.
        var labels = _host.Engine.FindObjectsOfType<LanguageText>(includeInactive: true).Select(label => label._text!).ToList();
        // A scene without a settings dialog gives null and skips this; a second dialog would make
        // SingleOrDefault throw.
        if (_host.Engine.FindObjectsOfType<SettingDialog>(includeInactive: true).SingleOrDefault() is { } settings)
        {
            settings.Open();
            labels.Add(settings.musicText!);
            labels.Add(settings.soundEffectsText!);
        }

        // Without this, a scene in which no label was found would pass unchecked.
        Assert.NotEmpty(labels);
        Assert.All(labels, AssertFits);
        if (scene == SceneNames.Ludo)
        {
            // The texts the table sets while it plays, at their longest.
            var exit = One<Ludo.UIExitDialog>().message;
            exit.Value = LanguageManager.GetString("leave_new_table_question", "");
            AssertFits(exit);
            var countDown = One<Ludo.CountDownView>().text;
            // Ten is used for its two digits, which take more room than a single one.
            countDown.Value = LanguageManager.Format("game_start_count_down", "", 10);
            AssertFits(countDown);
            var handId = One<Ludo.HandIdTextBinder>().GetComponent<Text>()!;
            // The thirteen-digit number stands for a long id.
            handId.Value = LanguageManager.Format("hand_id", "", 1234567890123L);
            AssertFits(handId);
        }
    }

    /// <summary>
    /// Single fails the test when the object is missing or appears twice.
    /// </summary>
    private T One<T>() where T : class => _host.Engine.FindObjectsOfType<T>(includeInactive: true).Single();

    private static void AssertFits(Text text)
    {
        var box = text.Transform.Size;
        // A wrapping label is measured at its box width, so excess text shows up as height. One
        // that ends in an ellipsis is measured on a single unlimited line instead, so it must fit
        // without being shortened.
        var wrapped = text.Wrap && !text.Ellipsis;
        var size = text.PreferredSize(wrapped ? box.X : 0);
        // One unit of tolerance in each direction absorbs rounding.
        Assert.True(size.Width <= box.X + 1 && size.Height <= box.Y + 1,
            $"\"{text.Value}\" ({text.SceneObject.Name}) needs {size.Width:F0}x{size.Height:F0} in a {box.X:F0}x{box.Y:F0} rectangle");
    }
}
