/*
 * Puts connection set-up first, then destroys flagged entities before the common server system
 * runs; tear-down closes the list.
 */
using Platform.Entities;

namespace Common;

/// <summary>The sign-in scene's root system list.</summary>
public sealed class LoginSystems : Feature
{
    public LoginSystems(Contexts contexts)
    {
        Add(new InitializeLoginConnectionSystem(contexts));
        Add(new DestroySystem(contexts));
        Add(new ServerCommonSystem(contexts));
        Add(new LoginTearDownSystem());
    }
}
