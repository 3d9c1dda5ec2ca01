namespace Platform.Services;

/// <summary>The system's way of handing a text to another app or person.</summary>
public interface IShareSheet
{
    /// <summary>Whether an app with this package id (such as "com.whatsapp") can take a share.</summary>
    bool IsAppInstalled(string packageId);

    /// <summary>Hands <paramref name="text"/> on, to <paramref name="targetPackage"/> when one is given; what became of it.</summary>
    ShareResult Share(string text, string? targetPackage = null);
}
