namespace Ludo.Desktop.Hosting;

/// <summary>Stops the online setup (and with it our in-process server) when the window's run ends.</summary>
internal sealed class OnlineLifetime(OnlineSetup setup) : IDisposable
{
    public OnlineSetup Setup { get; } = setup;

    // Off the main thread: its synchronization context only runs posted work inside a frame, and none comes now.
    // The window has closed, so waiting here freezes no frame.
#pragma warning disable RS0030
    public void Dispose() => Task.Run(() => Setup.DisposeAsync().AsTask()).GetAwaiter().GetResult();
#pragma warning restore RS0030
}
