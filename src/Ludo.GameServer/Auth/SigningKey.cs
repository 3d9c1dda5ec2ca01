using System.Security.Cryptography;
using Ludo.GameServer.Hosting;
using Microsoft.Extensions.Options;
using Microsoft.IdentityModel.Tokens;

namespace Ludo.GameServer.Auth;

/// <summary>
/// The ECDSA P-256 key that signs ID tokens, with a key id derived from its public half. Taken from the
/// configuration, else from its file, else made at first start into a file only the server's user can read.
/// </summary>
public sealed class SigningKey
{
    public SigningKey(IOptions<TokenOptions> options, ILogger<SigningKey> logger)
    {
        var settings = options.Value;
        var ecdsa = ECDsa.Create();
        if (!string.IsNullOrWhiteSpace(settings.SigningKeyPem))
        {
            ecdsa.ImportFromPem(settings.SigningKeyPem);
        }
        else if (File.Exists(settings.SigningKeyPath))
        {
            WarnWhenOthersCanRead(settings.SigningKeyPath, logger);
            ecdsa.ImportFromPem(File.ReadAllText(settings.SigningKeyPath));
        }
        else
        {
            ecdsa.GenerateKey(ECCurve.NamedCurves.nistP256);
            Write(settings.SigningKeyPath, ecdsa.ExportPkcs8PrivateKeyPem());
            logger.LogInformation("Made a new token signing key at {Path}", settings.SigningKeyPath);
        }
        if (ecdsa.KeySize != 256)
        {
            throw new InvalidOperationException("The token signing key must be an ECDSA P-256 key.");
        }
        KeyId = Base64UrlEncoder.Encode(SHA256.HashData(ecdsa.ExportSubjectPublicKeyInfo())[..16]);
        Key = new ECDsaSecurityKey(ecdsa) { KeyId = KeyId };
    }

    public string KeyId { get; }

    public ECDsaSecurityKey Key { get; }

    private static void Write(string path, string pem)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory is not null)
        {
            Directory.CreateDirectory(directory);
        }
        var mode = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            // Created with these rights from the start, so the key is never readable by others, not even briefly.
            mode.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using var writer = new StreamWriter(path, mode);
        writer.Write(pem);
    }

    private static void WarnWhenOthersCanRead(string path, ILogger logger)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite;
        if ((File.GetUnixFileMode(path) & others) != 0)
        {
            logger.LogWarning("The token signing key at {Path} can be read by other users; it should have mode 600", path);
        }
    }
}
