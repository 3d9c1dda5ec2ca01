using Ludo.Fuzzing;
using Ludo.Fuzzing.Targets;
using SharpFuzz;

// Made only when chosen, and under the fuzzer only inside its loop: instrumented code that runs before the
// fuzzer has set up its coverage map writes to no memory and the process dies.
var targets = new Dictionary<string, Func<IFuzzTarget>>(StringComparer.Ordinal)
{
    ["frame"] = () => new FrameTarget(),
    ["object"] = () => new TypedObjectTarget(),
    ["rows"] = () => new ResponseRowsTarget(),
    ["session"] = () => new SessionFileTarget(),
    ["preferences"] = () => new PreferencesTarget(),
    ["server-settings"] = () => new ServerSettingsTarget(),
    ["remote-config"] = () => new RemoteConfigTarget(),
    ["sign-in"] = () => new SignInBodyTarget(),
};

if (args.Length == 0 || args[0] == "--list")
{
    Console.WriteLine(string.Join('\n', targets.Keys));
    return args.Length == 0 ? 2 : 0;
}
if (!targets.TryGetValue(args[0], out var make))
{
    Console.Error.WriteLine($"No fuzz target {args[0]}; the targets: {string.Join(", ", targets.Keys)}.");
    return 2;
}

// "replay FILE..." feeds files straight to the target, without the fuzzer (and on the build that is not
// instrumented): to check a corpus or a found crash.
if (args.Length > 1 && args[1] == "replay")
{
    var replayed = make();
    foreach (var file in args.Skip(2))
    {
        AllocationGuard.Run(replayed, File.ReadAllBytes(file));
    }
    Console.WriteLine($"{args[0]}: {args.Length - 2} inputs read without a finding.");
    return 0;
}

IFuzzTarget? target = null;
var buffer = new MemoryStream();
Fuzzer.Run(stream =>
{
    target ??= make();
    buffer.SetLength(0);
    stream.CopyTo(buffer);
    AllocationGuard.Run(target, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
});
return 0;
