using Platform.Entities;

namespace Common;

/// <summary>The login scene leaves nothing behind that needs tearing down; the list keeps its place.</summary>
public sealed class LoginTearDownSystem : ITearDownSystem
{
    public void TearDown()
    {
    }
}
