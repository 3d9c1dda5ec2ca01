using System.Globalization;
using System.Text.Json;
using Ludo.GameServer.Auth;
using Ludo.GameServer.Store;

namespace Ludo.Fuzzing.Targets;

/// <summary>
/// The sign-in service's request bodies read as ASP.NET Core reads them (JSON with the web defaults), and the name
/// rules on what they carry: a refusal, or a name that is trimmed, of 1 to 20 characters in a bounded number of
/// units, free of controls, and that the rules keep as it is.
/// </summary>
internal sealed class SignInBodyTarget : IFuzzTarget
{
    public string Name => "sign-in";

    public void Run(ReadOnlySpan<byte> input)
    {
        string? raw;
        try
        {
            raw = JsonSerializer.Deserialize<GuestSignUpRequest>(input, JsonSerializerOptions.Web)?.DisplayName;
            _ = JsonSerializer.Deserialize<RefreshRequest>(input, JsonSerializerOptions.Web);
        }
        catch (JsonException)
        {
            // Answered with 400 by the framework before our code runs.
            return;
        }
        if (DisplayName.Normalize(raw) is not { } name)
        {
            return;
        }
        var characters = new StringInfo(name).LengthInTextElements;
        if (name.Length > DisplayName.MaxUnits || characters is < 1 or > DisplayName.MaxLength || name != name.Trim()
            || name.Any(char.IsControl) || DisplayName.Normalize(name) != name)
        {
            throw new FuzzFinding($"A display name of {name.Length} units and {characters} characters passed the rules.");
        }
    }
}
