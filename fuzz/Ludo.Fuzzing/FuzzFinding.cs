namespace Ludo.Fuzzing;

/// <summary>A reader broke its promise on an input (a wrong result, or more memory than the input can justify).</summary>
internal sealed class FuzzFinding(string message) : Exception(message);
