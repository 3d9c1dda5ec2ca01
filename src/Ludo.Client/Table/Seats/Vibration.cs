namespace Ludo;

/// <summary>
/// The device's vibration. A desktop has no vibration motor, so a request is only announced; a host
/// that can vibrate (or a test) subscribes to <see cref="Requested"/>.
/// </summary>
public static class Vibration
{
    public static event Action? Requested;

    public static void Vibrate() => Requested?.Invoke();
}
