namespace Platform;

/// <summary>Opens an address in the system (browser, store or mail app); the host installs one with <see cref="Application.UrlOpener"/>.</summary>
public interface IUrlOpener
{
    /// <returns>False when nothing could open it.</returns>
    bool Open(Uri address);
}
