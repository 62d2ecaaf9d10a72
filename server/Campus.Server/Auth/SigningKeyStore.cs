using System.Security.Claims;
using System.Security.Cryptography;
using System.Text;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Campus.Server;

/// <summary>The HMAC-SHA256 signing key: the setting Auth:SigningKey (base64, at least 32 bytes), or a key
/// generated at first start into DATA/signing-key, mode 0600. The key is never logged.</summary>
public sealed class SigningKeyStore
{
    public SymmetricSecurityKey Key { get; }
    public string Source { get; }

    public SigningKeyStore(CampusSettings settings, ILogger<SigningKeyStore> log)
    {
        byte[] bytes;
        if (settings.SigningKey.Length > 0)
        {
            try { bytes = Convert.FromBase64String(settings.SigningKey); }
            catch (FormatException) { throw new InvalidOperationException("Auth:SigningKey must be base64 (at least 32 bytes)."); }
            if (bytes.Length < 32) throw new InvalidOperationException("Auth:SigningKey must hold at least 32 bytes.");
            Source = "setting Auth:SigningKey";
        }
        else
        {
            var path = Path.Combine(settings.FullDataDir, "signing-key");
            bytes = LoadOrCreate(path, log);
            Source = "file " + path;
        }
        Key = new SymmetricSecurityKey(bytes) { KeyId = Convert.ToHexString(SHA256.HashData(bytes))[..16].ToLowerInvariant() };
    }

    static byte[] LoadOrCreate(string path, ILogger log)
    {
        Data.PrivateFiles.EnsureFolder(Path.GetDirectoryName(path)!);
        if (!File.Exists(path))
        {
            var fresh = RandomNumberGenerator.GetBytes(64);
            try
            {
                var opts = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
                if (!OperatingSystem.IsWindows()) opts.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                using (var fs = new FileStream(path, opts))
                    fs.Write(Encoding.ASCII.GetBytes(Convert.ToBase64String(fresh)));
                log.LogInformation("Generated a new signing key in {Path}", path);
                return fresh;
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another instance created it first: read theirs.
            }
        }
        if (!OperatingSystem.IsWindows())
        {
            var mode = File.GetUnixFileMode(path);
            if ((mode & (UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite)) != 0)
            {
                log.LogWarning("Signing key file {Path} was readable by others; restricting it to its owner", path);
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
        }
        var bytes = Convert.FromBase64String(File.ReadAllText(path).Trim());
        if (bytes.Length < 32) throw new InvalidOperationException($"Signing key file {path} holds fewer than 32 bytes.");
        return bytes;
    }
}
