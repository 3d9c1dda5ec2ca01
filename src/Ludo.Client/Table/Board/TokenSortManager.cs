using Platform.Scenes;

namespace Ludo;

/// <summary>
/// Keeps the drawing order of the token views so that a view lower on the board is drawn over the
/// views above it, as a character standing in front covers the one behind.
/// </summary>
public sealed class TokenSortManager : Behaviour
{
    private const int Bands = 15;

    private List<TokenView> _tokenViews = [];
    private Transform _rectTransform = null!;

    public static TokenSortManager? Instance { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        _rectTransform = Transform;
    }

    protected override void Start() =>
        _tokenViews = SceneObject.GetComponentsInChildren<TokenView>(includeInactive: true);

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Gives the views sibling indexes band by band from the top of the board down.</summary>
    public void RearrangeTokens()
    {
        var h = _rectTransform.Size.Y;
        var band = h / Bands;
        var counter = 0;
        // Measured on screen (y grows downwards) from the rectangle's centre: the board, and this
        // rectangle with it, may be turned, and what counts is which view stands lower on screen.
        var centreY = _rectTransform.Position.Y;
        var top = -h / 2;
        for (var i = 0; i < Bands; i++, top += band)
        {
            foreach (var view in _tokenViews)
            {
                var y = view.Transform.Position.Y - centreY;
                if (y >= top && y <= top + band)
                {
                    view.Transform.SetSiblingIndex(counter);
                    counter++;
                }
            }
        }
    }
}
