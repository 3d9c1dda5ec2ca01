/*
 * Requests the player's picture when a "sync_profile" message arrives, once it is bound into the
 * shared ProfileData, and again when the component is re-enabled with a profile already held.
 */
using Common;
using Ludo;
using Ludo.Protocol;
using Platform.Scenes;

namespace Lobby;

/// <summary>The player's picture, fetched from the address in the server's "sync_profile".</summary>
public sealed class UserProfilePicBinder : Behaviour, IAnyServerObjectVarListener
{
    public ProfilePicture? _imgProfilePic;

    /// <summary>
    /// Set by Start, so an enable that comes before it requests no picture.
    /// </summary>
    private bool _started;

    public void OnAnyServerObjectVar(NetworkEntity entity, string? name, ServerObject value)
    {
        if (name != UserNameTextBinder.ProfileResponse)
        {
            return;
        }
        ProfileData.Bind(value);
        _imgProfilePic?.SetImageUrl(ProfileData.ProfilePic);
    }

    protected override void Awake() => _imgProfilePic ??= GetComponent<ProfilePicture>();

    protected override void Start()
    {
        Contexts.sharedInstance.network.CreateEntity().AddAnyServerObjectVarListener(this);
        _started = true;
    }

    protected override void OnEnable()
    {
        if (_started && ProfileData.Initialized)
        {
            _imgProfilePic?.SetImageUrl(ProfileData.ProfilePic);
        }
    }
}
