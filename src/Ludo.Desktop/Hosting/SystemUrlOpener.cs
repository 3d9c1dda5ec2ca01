using System.ComponentModel;
using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Platform;

namespace Ludo.Desktop.Hosting;

/// <summary>Opens addresses with the desktop's own opener (xdg-open), the address passed as one argument and never through a shell.</summary>
internal sealed class SystemUrlOpener(ILogger logger) : IUrlOpener
{
    public bool Open(Uri address)
    {
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Win32Exception exception)
        {
            logger.LogWarning("The address could not be opened: {Reason}", exception.Message);
            return false;
        }
    }
}
