namespace Platform.Services;

/// <summary>Opens a web or mail address in the system's browser or mail program.</summary>
public interface IAddressOpener
{
    /// <summary>False when the address is not one the game may open (see <see cref="OpenableAddress"/>) or the opener failed.</summary>
    bool Open(string address);
}
