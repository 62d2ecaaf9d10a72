namespace Campus.Server.Data;

/// <summary>A refresh token about to be stored: its hash (never the token), the id and signing key of the access
/// token issued with it, and its lifetime.</summary>
public sealed record IssuedRefresh(string Hash, string Jti, string KeyId, DateTimeOffset Created, DateTimeOffset Expires);
