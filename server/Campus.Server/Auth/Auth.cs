/*
 * Prepares the values that sign-in relies on: password hashes, digit-only phones, the signing key
 * and the tokens. SigningKeyStore settles on one key in its constructor, and TokenService uses
 * that key both to sign access tokens and to fill the parameters they are checked with, so a token
 * signed with another key is refused. Token creation and the lifetime check read the same injected
 * clock. Password hashing and phone clean-up are static and hold no state.
 */
using System.Security.Claims;
using System.Security.Cryptography;
using System.Text;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Campus.Server;

/// <summary>PBKDF2-HMAC-SHA512, at least 210,000 iterations (OWASP Password Storage Cheat Sheet),
/// 16-byte random salt, 32-byte key. Stored as "pbkdf2-sha512$ITER$SALT$HASH" (base64).</summary>
public static class PasswordHashing
{
    /// <summary>
    /// CampusSettings.From refuses a lower setting; Hash itself uses the count it is given.
    /// </summary>
    public const int MinIterations = 210_000;
    const int SaltBytes = 16, KeyBytes = 32;
    const string Prefix = "pbkdf2-sha512";

    /// <summary>
    /// Cost and salt travel inside the result, so Verify can repeat the computation after the
    /// setting has changed. Base64 never contains '$', so the text splits into exactly four parts.
    /// </summary>
    public static string Hash(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA512, KeyBytes);
        return $"{Prefix}${iterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(key)}";
    }

    /// <summary>True when the password matches; needsRehash when the stored cost is below the current setting.</summary>
    public static bool Verify(string stored, string password, int iterations, out bool needsRehash)
    {
        needsRehash = false;
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Prefix || !int.TryParse(parts[1], out var iter) || iter < 1)
        {
            // Not a usable hash (e.g. "!" for accounts that cannot sign in): spend the same time anyway.
            Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), new byte[SaltBytes], iterations, HashAlgorithmName.SHA512, KeyBytes);
            return false;
        }
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }
        // Uses the stored cost, salt and key length, not the current setting; otherwise raising
        // the setting would make existing hashes stop matching.
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iter, HashAlgorithmName.SHA512, expected.Length);
        // The time taken does not depend on where the first differing byte is.
        var ok = CryptographicOperations.FixedTimeEquals(actual, expected);
        // Set only on a match, when the right password is at hand to hash again: stored 210000
        // against a setting of 300000 gives true, the reverse gives false.
        needsRehash = ok && iter < iterations;
        return ok;
    }
}

public static class Phone
{
    /// <summary>The login form of a phone: every character other than 0-9 removed.</summary>
    public static string Digits(string? s)
    {
        if (string.IsNullOrEmpty(s)) return "";
        var sb = new StringBuilder(s.Length);
        // The explicit range keeps ASCII digits only, where char.IsDigit would also let other
        // scripts' digits through: "+1 (23) 4-5" becomes "12345".
        foreach (var ch in s)
            if (ch is >= '0' and <= '9') sb.Append(ch);
        return sb.ToString();
    }
}

/// <summary>The HMAC-SHA256 signing key: the setting Auth:SigningKey (base64, at least 32 bytes), or a key
/// generated at first start into DATA/signing-key, mode 0600. The key is never logged.</summary>
public sealed class SigningKeyStore
{
    public SymmetricSecurityKey Key { get; }
    public string Source { get; }

    public SigningKeyStore(CampusSettings settings, ILogger<SigningKeyStore> log)
    {
        byte[] bytes;
        // A configured key wins, and the key file is then neither read nor created.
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
        // The id is the first 8 bytes of the key's SHA-256 as 16 hex characters, so the same key
        // gets the same id after every restart and tokens issued earlier still point to it.
        Key = new SymmetricSecurityKey(bytes) { KeyId = Convert.ToHexString(SHA256.HashData(bytes))[..16].ToLowerInvariant() };
    }

    static byte[] LoadOrCreate(string path, ILogger log)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (!File.Exists(path))
        {
            var fresh = RandomNumberGenerator.GetBytes(64);
            try
            {
                // CreateNew fails when the file exists, so two instances starting together cannot
                // overwrite each other's key. The loser lands in the filtered catch and goes on to
                // read the winner's file; an IOException with no file present still propagates.
                var opts = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
                // The mode is given at creation, so the file never exists with wider access; the
                // property is not supported on Windows.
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
            // Any read or write bit for group or others counts: 0644 is reset to 0600, while 0600
            // is left alone.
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

public sealed class TokenService(CampusSettings settings, SigningKeyStore keys, TimeProvider clock)
{
    public const string Algorithm = SecurityAlgorithms.HmacSha256;
    /// <summary>
    /// Stops the handler from filling in missing times from the system clock; CreateAccessToken
    /// sets them from the injected one.
    /// </summary>
    readonly JsonWebTokenHandler _handler = new() { SetDefaultTimesOnTokenCreation = false };

    public (string Token, string Jti) CreateAccessToken(long userId)
    {
        // Read once, so that issue time, start and expiry are based on the same instant.
        var now = clock.GetUtcNow().UtcDateTime;
        var jti = Guid.NewGuid().ToString("N");
        var token = _handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = settings.Issuer,
            Audience = settings.Audience,
            IssuedAt = now,
            NotBefore = now,
            Expires = now + settings.AccessTokenLifetime,
            Claims = new Dictionary<string, object> { ["sub"] = userId.ToString(System.Globalization.CultureInfo.InvariantCulture), ["jti"] = jti },
            SigningCredentials = new SigningCredentials(keys.Key, Algorithm),
        });
        return (token, jti);
    }

    public TokenValidationParameters ValidationParameters() => new()
    {
        ValidIssuer = settings.Issuer,
        ValidAudience = settings.Audience,
        IssuerSigningKey = keys.Key,
        ValidAlgorithms = [Algorithm],
        ValidateIssuer = true,
        ValidateAudience = true,
        ValidateLifetime = true,
        ValidateIssuerSigningKey = true,
        RequireExpirationTime = true,
        RequireSignedTokens = true,
        TryAllIssuerSigningKeys = false,
        ClockSkew = TimeSpan.FromSeconds(30),
        LifetimeValidator = (nbf, exp, _, p) =>
        {
            // With the 30 second skew, a token expiring at 12:00:00 passes up to and including
            // 12:00:30, and one starting at 12:00:00 passes from 11:59:30. A missing expiry fails,
            // a missing start does not.
            var now = clock.GetUtcNow().UtcDateTime;
            return exp is { } e && now <= e.ToUniversalTime() + p.ClockSkew && (nbf is not { } n || now >= n.ToUniversalTime() - p.ClockSkew);
        },
        NameClaimType = "sub",
    };

    /// <summary>A refresh token: 32 random bytes, base64url; only its SHA-256 is stored.</summary>
    public static (string Token, string Hash) NewRefreshToken()
    {
        var token = Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(32));
        return (token, HashRefresh(token));
    }

    /// <summary>
    /// A plain hash without salt gives the same text for the same token, which lets the store find
    /// the row by equality.
    /// </summary>
    public static string HashRefresh(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token))).ToLowerInvariant();

    /// <summary>
    /// NumberStyles.None refuses signs and spaces, so "42" gives 42, while "-5", " 5", "0" or a
    /// missing claim gives null.
    /// </summary>
    public static long? UserId(ClaimsPrincipal user) =>
        long.TryParse(user.FindFirst("sub")?.Value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id) && id > 0 ? id : null;
}
