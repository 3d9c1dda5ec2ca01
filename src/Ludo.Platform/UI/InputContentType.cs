namespace Platform.UI;

public enum InputContentType
{
    /// <summary>Any text on one line.</summary>
    Standard,
    /// <summary>Digits only (a room code).</summary>
    IntegerNumber,
    /// <summary>Letters and digits of any script.</summary>
    Alphanumeric,
}
