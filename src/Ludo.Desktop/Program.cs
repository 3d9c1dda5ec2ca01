/*
 * Parses the command line and hands the options to Run, whose result becomes the exit code. Run
 * either paints the art sheet and ends, or checks the display and then the settings before
 * DesktopHost runs the game. Each check can end the program with its own code.
 */
using Ludo.Desktop.Art;
using Ludo.Desktop.Hosting;
using Ludo.Desktop.Text;
using Microsoft.Extensions.Logging;
using SkiaSharp;

namespace Ludo.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Disposed only when Main returns, so the loggers made from it stay usable for the whole
        // command.
        using var logging = LoggerFactory.Create(builder => builder
            .AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.TimestampFormat = "HH:mm:ss.fff ";
            })
            .AddFilter("Microsoft", LogLevel.Warning)
            .SetMinimumLevel(LogLevel.Information));
        var logger = logging.CreateLogger("Ludo.Desktop");
        return DesktopCommandLine.Parse(DesktopCommandLine.Build(options => Run(options, logging, logger)), args).Invoke();
    }

    private static int Run(DesktopOptions options, ILoggerFactory logging, ILogger logger)
    {
        // Comes before the display check because painting the sheet opens no window, so it also
        // works on a machine without a display.
        if (options.ArtSheet is { } sheetPath)
        {
            return WriteArtSheet(sheetPath, logging, logger);
        }

        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            // Written straight to the error stream as well: the console logger writes on its own thread.
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return ExitCodes.NoDisplay;
        }

        // Null lets the game start, even if AtStart logged a warning; a code such as 3 for damaged
        // settings ends the run here.
        if (SettingsCheck.AtStart(logger) is { } damaged)
        {
            return damaged;
        }

        try
        {
            return new DesktopHost(options, logging).Run();
        }
        catch (Exception exception)
        {
            // Said once, plainly, with the details for a bug report; the window is already closed.
            logger.LogError(exception, "The game stopped on an unexpected error");
            Console.Error.WriteLine($"The game stopped on an unexpected error: {exception.Message}");
            return ExitCodes.Failure;
        }
    }

    private static int WriteArtSheet(string path, ILoggerFactory logging, ILogger logger)
    {
        // Disposal runs in reverse order: the sheet, then the layouter, then the fonts the
        // layouter was built on.
        using var fonts = new FontLibrary(logging.CreateLogger<FontLibrary>());
        using var layouter = new TextLayouter(fonts);
        using var sheet = ContactSheet.Paint(new ArtCatalogue(), layouter);
        try
        {
            // The inner block closes the file before success is logged, so an error while closing
            // still reaches the catch below and gives Failure.
            using (var file = File.Create(path))
            {
                sheet.Encode(file, SKEncodedImageFormat.Png, 100);
            }
            logger.LogInformation("Wrote the sprite sheet to {Path}", path);
            return ExitCodes.Success;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The sprite sheet could not be written to {path}: {exception.Message}");
            return ExitCodes.Failure;
        }
    }
}
