using Platform.Scenes;

namespace Platform.UI;

/// <summary>Fades and locks a whole subtree: its alpha multiplies every colour below, and it can make
/// the selectables below non-interactable or let the pointer pass through them.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public bool Interactable { get; set; } = true;

    /// <summary>False lets pointer hits pass through every graphic below.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
