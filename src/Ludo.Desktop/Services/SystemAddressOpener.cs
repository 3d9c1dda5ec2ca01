using System.ComponentModel;
using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Platform.Services;

namespace Ludo.Desktop.Services;

/// <summary>
/// Opens an address with the desktop's opener (xdg-open). The address is checked first and passed as the
/// program's one argument, never through a shell, so no character of it can start another command.
/// </summary>
internal sealed class SystemAddressOpener(ILogger logger, string opener = "xdg-open") : IAddressOpener
{
    public bool Open(string address)
    {
        if (OpenableAddress.Check(address) is not { } checkedAddress)
        {
            logger.LogWarning("An address that is not http, https or mailto was not opened");
            return false;
        }
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(checkedAddress);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Win32Exception exception)
        {
            logger.LogWarning("The system opener {Opener} could not be started: {Reason}", opener, exception.Message);
            return false;
        }
    }
}
