using System.Security.Cryptography;
using System.Text;
using Microsoft.IdentityModel.Tokens;

namespace Campus.Server;

/// <summary>The HMAC-SHA256 signing key: the setting Auth:SigningKey (base64, at least 32 bytes), or a key
/// generated at first start into DATA/signing-key, mode 0600; and the keys still accepted while a new key is
/// rolled out (Auth:PreviousSigningKeys). Keys are never logged.</summary>
public sealed class SigningKeyStore
{
    /// <summary>Signs new tokens.</summary>
    public SymmetricSecurityKey Key { get; }
    /// <summary>Check tokens besides Key, so that tokens signed before a key change stay valid.</summary>
    public IReadOnlyList<SymmetricSecurityKey> Previous { get; }
    public string Source { get; }

    public SigningKeyStore(CampusSettings settings, ILogger<SigningKeyStore> log)
    {
        byte[] bytes;
        if (settings.SigningKey.Length > 0)
        {
            bytes = Decode(settings.SigningKey, "Auth:SigningKey");
            Source = "setting Auth:SigningKey";
        }
        else
        {
            var path = Path.Combine(settings.FullDataDir, "signing-key");
            bytes = LoadOrCreate(path, log);
            Source = "file " + path;
        }
        Key = Named(bytes);
        Previous = [.. settings.PreviousSigningKeys.Select(k => Named(Decode(k, "Auth:PreviousSigningKeys")))];
        if (Previous.Count > 0) Source += $", {Previous.Count} previous key(s) accepted";
    }

    static byte[] Decode(string base64, string setting)
    {
        byte[] bytes;
        try { bytes = Convert.FromBase64String(base64); }
        catch (FormatException) { throw new InvalidOperationException(setting + " must be base64 (at least 32 bytes)."); }
        if (bytes.Length < 32) throw new InvalidOperationException(setting + " must hold at least 32 bytes.");
        return bytes;
    }

    /// <summary>The key id (in each token's header) is derived from the key, so every instance names a key alike.</summary>
    static SymmetricSecurityKey Named(byte[] bytes) => new(bytes) { KeyId = Convert.ToHexString(SHA256.HashData(bytes))[..16].ToLowerInvariant() };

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
                log.SigningKeyGenerated(path);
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
                log.SigningKeyRestricted(path);
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
        }
        var bytes = Convert.FromBase64String(File.ReadAllText(path).Trim());
        if (bytes.Length < 32) throw new InvalidOperationException($"Signing key file {path} holds fewer than 32 bytes.");
        return bytes;
    }
}
