using Platform.Input;

namespace Platform.Services;

/// <summary>
/// Sharing where no share sheet exists (the desktop, and headless runs): the text goes to the clipboard,
/// and no other app counts as installed, so a share aimed at one is not made.
/// </summary>
public sealed class ClipboardShareSheet(Func<IClipboard> clipboard) : IShareSheet
{
    public bool IsAppInstalled(string packageId) => false;

    public ShareResult Share(string text, string? targetPackage = null)
    {
        if (targetPackage is not null)
        {
            return ShareResult.NotShared;
        }
        clipboard().SetText(text);
        return ShareResult.CopiedToClipboard;
    }
}
