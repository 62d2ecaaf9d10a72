using System.Security.Cryptography;
using System.Text;

namespace Campus.Server;

/// <summary>PBKDF2-HMAC-SHA512, at least 210,000 iterations (OWASP Password Storage Cheat Sheet),
/// 16-byte random salt, 32-byte key. Stored as "pbkdf2-sha512$ITER$SALT$HASH" (base64).</summary>
public static class PasswordHashing
{
    public const int MinIterations = 210_000;
    private const int SaltBytes = 16, KeyBytes = 32;
    private const string Prefix = "pbkdf2-sha512";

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
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iter, HashAlgorithmName.SHA512, expected.Length);
        var ok = CryptographicOperations.FixedTimeEquals(actual, expected);
        needsRehash = ok && iter < iterations;
        return ok;
    }
}
