using System.Numerics;
using Platform.Scenes;
using Platform.Tweening;
using Platform.UI;

namespace Ludo;

/// <summary>A chat emoji that rises from the sender's panel, drifting a little sideways, fades and goes.</summary>
public sealed class Emoji : Behaviour
{
    /// <summary>World units the emoji rises.</summary>
    public const float Rise = 1.5f;

    /// <summary>Largest sideways drift, in world units either way.</summary>
    public const float MaxDrift = 0.2f;

    public Text? emojiText;
    public float duration = 2f;
    public Ease animationEase = Ease.InQuad;

    public void SetId(int id)
    {
        if (emojiText is not null)
        {
            emojiText.Value = $"<sprite={id}>";
        }
    }

    protected override void Start()
    {
        var drift = (Random.Shared.NextSingle() * 2 - 1) * MaxDrift * LudoPathManager.WorldUnit;
        var start = Transform.Position;
        // Up on screen is towards smaller y.
        var end = new Vector3(start.X + drift, start.Y - Rise * LudoPathManager.WorldUnit, start.Z);
        var group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        Tween.Sequence()
            .Append(Transform.TweenPosition(end, duration))
            .Join(group.TweenAlpha(0.8f, duration / 2).From(1f))
            .Insert(duration / 2, group.TweenAlpha(0f, duration / 2))
            .SetEase(animationEase)
            .SetLink(SceneObject)
            .OnComplete(() => SceneObject.Destroy(SceneObject));
    }
}
