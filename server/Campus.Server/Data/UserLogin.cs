/*
 * Carries what a password check needs to know of an account.
 */
namespace Campus.Server.Data;

public sealed record UserLogin(long Id, string PasswordHash, bool Active);
