namespace Platform.Services;

public enum ShareResult
{
    /// <summary>Another app took the text.</summary>
    Shared,

    /// <summary>The text is on the clipboard for the player to paste where they like.</summary>
    CopiedToClipboard,

    /// <summary>Nothing was shared (cancelled, or the target cannot take it).</summary>
    NotShared,
}
