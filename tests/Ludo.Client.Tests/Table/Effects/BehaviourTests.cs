/*
 * Drives small scene components on a headless host: each test builds an object, lets the engine
 * step or toggles the object, and reads back the rotation, scale, sprite or chosen colour. The
 * colour choice lives in the static GameData.SelectedColor, so its earlier value is kept in a
 * field and put back on disposal.
 */
using Common;
using Ludo.Data;
using Platform;
using Platform.Scenes;
using Platform.Tweening;
using Platform.UI;

namespace Ludo.Client.Tests.Table.Effects;

[Collection(SharedContextsCollection.Name)]
public sealed class BehaviourTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Color _colourBefore = GameData.SelectedColor;

    public void Dispose()
    {
        GameData.SelectedColor = _colourBefore;
        _host.Dispose();
    }

    [Fact]
    public void A_rotator_turns_its_object_a_whole_turn_per_duration_and_keeps_turning()
    {
        var spinner = new SceneObject("Spinner").AddComponent<TransformRotator>();
        _host.Step(0);

        // Half a turn in 0.25 s means 0.5 s per turn. The next 0.5 s adds one whole turn and ends
        // at 180 again, which a rotation that stopped after its first turn would not.
        _host.RunFor(0.25, 0.01f);
        Assert.Equal(180f, spinner.Transform.LocalRotation % 360f, 0.5f);
        _host.RunFor(0.5, 0.01f);
        Assert.Equal(180f, spinner.Transform.LocalRotation % 360f, 0.5f);

        SceneObject.Destroy(spinner.SceneObject);
        _host.Step(0.01f);
        Assert.False(Tween.IsTweening(spinner.Transform));
    }

    [Fact]
    public void A_popup_grows_from_nothing_each_time_it_is_shown_with_the_game_constants_timing()
    {
        var dialog = new SceneObject("Dialog");
        // The object is inactive while the component gets its constants, so showing it is what
        // starts the growth. With linear easing, 0.1 s of 0.2 s gives scale 0.5.
        dialog.SetActive(false);
        dialog.AddComponent<PopupAnimation>(p => p.gameConstants = new GameConstants { popupDuration = 0.2f, popupEase = Ease.Linear });

        dialog.SetActive(true);
        _host.Step(0.1f);
        Assert.Equal(0.5f, dialog.Transform.LocalScale.X, 2);
        _host.RunFor(0.15, 0.01f);
        Assert.Equal(1f, dialog.Transform.LocalScale.X, 3);

        dialog.SetActive(false);
        dialog.SetActive(true);
        // No step comes before this check: the scale must be 0 as soon as the object is shown.
        Assert.Equal(0f, dialog.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_sprite_toggle_shows_the_selected_sprite_while_on()
    {
        var holder = new SceneObject("Toggle");
        var image = holder.AddComponent<Image>();
        var toggle = holder.AddComponent<Toggle>();
        holder.AddComponent<SpriteToggle>(s =>
        {
            s.selectedSprite = "toggle/on";
            s.normalSprite = "toggle/off";
        });
        _host.Step(0);
        Assert.Equal("toggle/off", image.Sprite.Name);

        toggle.IsOn = true;
        Assert.Equal("toggle/on", image.Sprite.Name);
        toggle.IsOn = false;
        Assert.Equal("toggle/off", image.Sprite.Name);
    }

    [Fact]
    public void A_colour_toggle_that_is_on_chooses_its_colour_when_shown_and_when_switched_on()
    {
        GameData.SelectedColor = Color.Blue;
        var holder = new SceneObject("Red");
        holder.SetActive(false);
        var toggle = holder.AddComponent<Toggle>(t => t.IsOn = true);
        holder.AddComponent<CharacterColorToggle>(c => c.characterColor = Color.Red);
        holder.SetActive(true);
        Assert.Equal(Color.Red, GameData.SelectedColor);

        GameData.SelectedColor = Color.Green;
        // Switching off must leave the green alone; only switching on writes the toggle's colour.
        toggle.IsOn = false;
        Assert.Equal(Color.Green, GameData.SelectedColor);
        toggle.IsOn = true;
        Assert.Equal(Color.Red, GameData.SelectedColor);
    }
}
