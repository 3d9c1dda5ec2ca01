/*
 * Awake settles which transform to scale; each enable then collapses it and tweens it to full
 * size.
 */
using Common;
using Platform.Scenes;
using Platform.Tweening;

namespace Ludo;

/// <summary>Opens a dialog by growing it from nothing each time it is shown.</summary>
public sealed class PopupAnimation : Behaviour
{
    public GameConstants? gameConstants;
    public float duration = 0.4f;
    public Ease ease = Ease.OutBack;
    public Transform? dialogPanel;

    protected override void Awake() => dialogPanel ??= Transform;

    protected override void OnEnable()
    {
        // When assigned, the constants overwrite this component's own duration and ease on each
        // enable.
        if (gameConstants is not null)
        {
            duration = gameConstants.popupDuration;
            ease = gameConstants.popupEase;
        }
        var panel = dialogPanel ?? Transform;
        // A reopened dialog keeps the scale its last tween left, so without this reset it would
        // not grow.
        panel.LocalScale = panel.LocalScale with { X = 0, Y = 0 };
        panel.TweenScale(1f, duration).SetEase(ease);
    }
}
