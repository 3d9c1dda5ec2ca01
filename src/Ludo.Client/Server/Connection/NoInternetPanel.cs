using Platform;
using Platform.Scenes;

namespace Common;

/// <summary>The lobby's notice that the connection is being restored; the screen below stays as it was.</summary>
public sealed class NoInternetPanel : Behaviour
{
    public SceneObject? panel;

    /// <summary>The panel of the current lobby (in the current engine).</summary>
    public static NoInternetPanel? Instance => Engine.Current?.GetShared<NoInternetPanel>();

    public bool IsShown => panel is { ActiveSelf: true };

    public void Show() => panel?.SetActive(true);

    public void Hide() => panel?.SetActive(false);

    protected override void Awake() => Engine.SetShared(this);

    protected override void OnDestroy()
    {
        if (Engine.GetShared<NoInternetPanel>() == this)
        {
            Engine.SetShared<NoInternetPanel>(null);
        }
    }
}
