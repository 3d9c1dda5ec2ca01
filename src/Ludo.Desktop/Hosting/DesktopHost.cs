using Microsoft.Extensions.Logging;

namespace Ludo.Desktop.Hosting;

internal sealed class DesktopHost(DesktopOptions options, ILoggerFactory logging, System.Diagnostics.Stopwatch started)
{
    public int Run()
    {
        logging.CreateLogger<DesktopHost>().LogInformation("{Options} {Elapsed}", options, started.Elapsed);
        return ExitCodes.Success;
    }
}
