namespace Platform.Services;

/// <summary>The opener of a run without a desktop: it keeps the addresses it was asked to open and opens none.</summary>
public sealed class RecordingAddressOpener : IAddressOpener
{
    private readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened => _opened;

    public bool Open(string address)
    {
        if (OpenableAddress.Check(address) is not { } checkedAddress)
        {
            return false;
        }
        _opened.Add(checkedAddress);
        return true;
    }
}
