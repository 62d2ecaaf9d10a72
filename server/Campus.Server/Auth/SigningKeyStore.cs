using System.Security.Cryptography;
using System.Text;
using Campus.Server.Data;
using Campus.Server.Hosting;
using Microsoft.IdentityModel.Tokens;

namespace Campus.Server;

/// <summary>The HMAC-SHA256 signing key: the setting Auth:SigningKey (base64, at least 32 bytes), or a key
/// generated at first start into DATA/signing-key, mode 0600; and the keys still accepted while a new key is
/// rolled out (Auth:PreviousSigningKeys). Keys are never logged.</summary>
public sealed class SigningKeyStore
{
    /// <summary>The length of the text this server writes: base64 of 64 bytes.</summary>
    private const int WrittenLength = 88;

    /// <summary>Signs new tokens.</summary>
    public SymmetricSecurityKey Key { get; }
    /// <summary>Check tokens besides Key, so that tokens signed before a key change stay valid.</summary>
    public IReadOnlyList<SymmetricSecurityKey> Previous { get; }
    public string Source { get; }
    /// <summary>A key file cut short while it was written (by an older version that wrote it in place): Key is a
    /// new one, which replaces the file once the start has found that no sign-in used the lost key.</summary>
    public string? DamagedFile { get; }
    private readonly byte[]? _replacement;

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
            bytes = LoadOrCreate(path, log, out var damaged);
            if (damaged)
            {
                DamagedFile = path;
                _replacement = bytes;
            }
            Source = "file " + path;
        }
        Key = Named(bytes);
        Previous = [.. settings.PreviousSigningKeys.Select(k => Named(Decode(k, "Auth:PreviousSigningKeys")))];
        if (Previous.Count > 0)
        {
            Source += $", {Previous.Count} previous key(s) accepted";
        }
    }

    /// <summary>Writes the new key over the damaged file.</summary>
    public void ReplaceDamagedFile(ILogger log)
    {
        if (DamagedFile == null || _replacement == null)
        {
            return;
        }

        PrivateFiles.WriteAtomic(DamagedFile, Text(_replacement), overwrite: true);
        log.SigningKeyReplaced(DamagedFile);
    }

    private static byte[] Decode(string base64, string setting)
    {
        byte[] bytes;
        try { bytes = Convert.FromBase64String(base64); }
        catch (FormatException) { throw new InvalidOperationException(setting + " must be base64 (at least 32 bytes)."); }
        if (bytes.Length < 32)
        {
            throw new InvalidOperationException(setting + " must hold at least 32 bytes.");
        }

        return bytes;
    }

    /// <summary>The key id (in each token's header) is derived from the key, so every instance names a key alike.</summary>
    private static SymmetricSecurityKey Named(byte[] bytes) => new(bytes) { KeyId = Convert.ToHexString(SHA256.HashData(bytes))[..16].ToLowerInvariant() };

    private static byte[] Text(byte[] key) => Encoding.ASCII.GetBytes(Convert.ToBase64String(key));

    private static byte[] LoadOrCreate(string path, ILogger log, out bool damaged)
    {
        damaged = false;
        var dir = Path.GetDirectoryName(path)!;
        PrivateFiles.EnsureWritableFolder(dir);
        PrivateFiles.RemoveStaleTemporaries(path, TimeSpan.FromMinutes(1));
        if (!File.Exists(path))
        {
            var fresh = RandomNumberGenerator.GetBytes(64);
            try
            {
                if (PrivateFiles.WriteAtomic(path, Text(fresh), overwrite: false))
                {
                    log.SigningKeyGenerated(path);
                    return fresh;
                }
                // Another instance created it first: read theirs.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new StartFailedException($"The signing key cannot be written to {dir}: {PrivateFiles.Reason(e)}.");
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
        var text = File.ReadAllText(path).Trim();
        try
        {
            var bytes = Convert.FromBase64String(text);
            if (bytes.Length >= 32)
            {
                return bytes;
            }
        }
        catch (FormatException)
        {
        }
        // What an interrupted write of ours leaves: the start of a base64 text. Anything else is somebody's file.
        if (text.Length < WrittenLength && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '+' or '/' or '='))
        {
            damaged = true;
            return RandomNumberGenerator.GetBytes(64);
        }
        throw new StartFailedException($"The signing key file {path} does not hold a key (base64 of at least 32 bytes): restore it from a backup, or delete it to make a new key (every student then signs in again).");
    }
}
