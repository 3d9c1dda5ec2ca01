using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Ludo;

/// <summary>
/// The mark over a token the player may pick: a ring that pulses around it and an arrow that bobs
/// above it, so the offered tokens stand out at a glance even in a crowded corner of the board.
/// </summary>
public sealed class TokenHintMark : Behaviour
{
    public const float PulseSeconds = 0.8f;

    /// <summary>How far the arrow bobs, in canvas units of the token's own size.</summary>
    public const float BobHeight = 8f;

    public static readonly ColorRgba MarkColour = new(255, 236, 64, 255);

    public Image ring = null!;
    public Image arrow = null!;

    private Vector2 _arrowRest;
    private float _shownAt;

    public bool IsShown => SceneObject.ActiveSelf;

    public void Show()
    {
        if (IsShown)
        {
            return;
        }
        _shownAt = Time.time;
        SceneObject.SetActive(true);
        Pulse(0f);
    }

    public void Hide() => SceneObject.SetActive(false);

    protected override void Awake() => _arrowRest = arrow.Transform.AnchoredPosition;

    protected override void Update() => Pulse(Time.time - _shownAt);

    private void Pulse(float seconds)
    {
        // 0 at the start of each beat, 1 half-way: the ring swells and fades while the arrow dips to the token.
        var beat = 0.5f - 0.5f * MathF.Cos(seconds / PulseSeconds * MathF.Tau);
        var scale = 1f + 0.22f * beat;
        ring.Transform.LocalScale = new Vector3(scale, scale, 1f);
        ring.Color = MarkColour.WithAlpha(1f - 0.45f * beat);
        arrow.Transform.AnchoredPosition = _arrowRest + new Vector2(0f, BobHeight * beat);
    }
}
