/*
 * Keeps a label on the player's current name: a "sync_profile" message is bound into the shared
 * ProfileData and then drawn, while Start and OnEnable draw a profile that is already held.
 */
using Common;
using Ludo.Protocol;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>The player's name on a label, from the server's "sync_profile"; drawn as the player typed it.</summary>
public sealed class UserNameTextBinder : Behaviour, IAnyServerObjectVarListener
{
    public const string ProfileResponse = "sync_profile";

    public Text? _nameText;

    public void OnAnyServerObjectVar(NetworkEntity entity, string? name, ServerObject value)
    {
        if (name != ProfileResponse)
        {
            return;
        }
        ProfileData.Bind(value);
        ShowName();
    }

    protected override void Awake() => _nameText ??= GetComponent<Text>();

    protected override void Start()
    {
        Contexts.sharedInstance.network.CreateEntity().AddAnyServerObjectVarListener(this);
        ShowName();
    }

    protected override void OnEnable() => ShowName();

    private void ShowName()
    {
        // Before a profile is bound the label keeps its text; afterwards a null name shows as
        // empty.
        if (ProfileData.Initialized && _nameText is { } text)
        {
            text.SetPlain(ProfileData.DisplayName ?? "");
        }
    }
}
