namespace Platform.Input;

/// <summary>The system clipboard; the desktop host installs its own, headless runs keep text in memory.</summary>
public interface IClipboard
{
    string GetText();

    void SetText(string text);
}
