using Platform.Services;

namespace Platform;

public sealed partial class Engine
{
    private IShareSheet? _share;

    /// <summary>Sharing a text; until the host installs one, the text goes to <see cref="Input"/>'s clipboard.</summary>
    public IShareSheet Share
    {
        get => _share ??= new ClipboardShareSheet(() => Input.Clipboard);
        set => _share = value;
    }

    /// <summary>Opening web and mail addresses; until the host installs one, addresses are only recorded.</summary>
    public IAddressOpener Addresses { get; set; } = new RecordingAddressOpener();
}
