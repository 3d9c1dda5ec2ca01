using Platform.Storage;

namespace Ludo.Fuzzing.Targets;

/// <summary>
/// The player's stored preferences read from whatever the file holds: its values or the defaults, never an
/// exception; and a value set afterwards reads back.
/// </summary>
internal sealed class PreferencesTarget : IFuzzTarget
{
    private readonly string _folder = ScratchFolder.Make("preferences");

    public string Name => "preferences";

    public void Run(ReadOnlySpan<byte> input)
    {
        // The first byte says whether a value is stored after the read (one input in four: a write costs three file
        // operations and a flush), which reads the file a second time to merge.
        if (input.IsEmpty)
        {
            return;
        }
        ScratchFolder.Write(Path.Combine(_folder, PreferenceStore.FileName), input[1..]);
        var store = new PreferenceStore(_folder);
        _ = store.GetInt("Language");
        _ = store.GetString("Language");
        if ((input[0] & 3) != 3)
        {
            return;
        }
        store.SetInt("pref::is::music::on", input[0]);
        if (store.GetInt("pref::is::music::on") != input[0] || new PreferenceStore(_folder).GetInt("pref::is::music::on") != input[0])
        {
            throw new FuzzFinding("A stored preference does not read back.");
        }
    }
}
