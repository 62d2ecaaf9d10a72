using System.Security.Cryptography;
using System.Text;

namespace Campus.Server;

/// <summary>The secrets of calendar feed addresses. A secret is an HMAC, under a key derived from the signing
/// key, of the student's id and a random nonce: so every instance that shares the signing key names the same
/// address, and the database holds only the nonce and the secret's hash, neither of which opens a feed.</summary>
public sealed class CalendarSecrets(SigningKeyStore keys)
{
    /// <summary>32 bytes as unpadded base64url.</summary>
    public const int Length = 43;

    private readonly byte[] _key = HMACSHA256.HashData(keys.Key.Key, "campus calendar feed"u8);

    public static string NewNonce() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();

    public string Secret(long userId, string nonce) =>
        Base64Url(HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(userId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + nonce)));

    public static string Hash(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.ASCII.GetBytes(secret))).ToLowerInvariant();

    /// <summary>Whether the text could be a secret at all; anything else is unknown without asking the database.</summary>
    public static bool IsWellFormed(string text) => text.Length == Length && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
