namespace Ludo.Fuzzing;

/// <summary>One reader of outside input, fed one input at a time.</summary>
/// <remarks>
/// A target lets through only the reader's own documented refusal; anything else it throws, or any
/// result that breaks the reader's promise, is a finding that the fuzzer records as a crash.
/// </remarks>
internal interface IFuzzTarget
{
    string Name { get; }

    void Run(ReadOnlySpan<byte> input);
}
