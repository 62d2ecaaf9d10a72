namespace Campus.Server.Api;

/// <summary>The reply of "/jwts".</summary>
public sealed record SignInResData(string Jti, string AccessToken, string RefreshToken, int UserId);
