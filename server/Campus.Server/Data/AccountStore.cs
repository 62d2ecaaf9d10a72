/*
 * Reads and writes the account tables through short-lived connections, one opened per call.
 * Refresh tokens are stored and looked up by hash, and using one revokes it, so each serves a
 * single renewal. Account creation and token use run in transactions that roll back when the
 * method leaves before the commit.
 */
using System.Data.Common;
using Campus.Server.Api;

namespace Campus.Server.Data;

/// <summary>Accounts: logins, password hashes, refresh tokens and the creation of a new account.</summary>
public sealed class AccountStore(Db db)
{
    /// <summary>
    /// The phone is compared exactly, so it must be in the same form as the stored one. An inactive
    /// account is still returned, with its flag false, and the caller has to check it.
    /// </summary>
    public async Task<UserLogin?> FindLoginAsync(string phoneDigits)
    {
        await using var c = await db.OpenAsync();
        await using var cmd = Db.Cmd(c, "SELECT id, password_hash, active FROM users WHERE phone = @p", null, ("@p", phoneDigits));
        await using var r = await cmd.ExecuteReaderAsync();
        return await r.ReadAsync() ? new UserLogin(r.GetInt64(0), r.GetString(1), r.GetInt64(2) == 1) : null;
    }

    public async Task UpdatePasswordHashAsync(long userId, string hash)
    {
        await using var c = await db.OpenAsync();
        await Db.ExecAsync(c, null, "UPDATE users SET password_hash = @h WHERE id = @u", ("@h", hash), ("@u", userId));
    }

    public async Task StoreRefreshTokenAsync(long userId, string hash, string jti, DateTimeOffset now, DateTimeOffset expires)
    {
        await using var c = await db.OpenAsync();
        await Db.ExecAsync(c, null, "INSERT INTO refresh_tokens (user_id, token_hash, jti, created_at, expires_at) VALUES (@u, @h, @j, @c, @e)",
            ("@u", userId), ("@h", hash), ("@j", jti), ("@c", StoreFormat.Ts(now)), ("@e", StoreFormat.Ts(expires)));
    }

    /// <summary>Revokes a valid refresh token and returns its user, or null.</summary>
    public async Task<long?> UseRefreshTokenAsync(string hash, DateTimeOffset now)
    {
        await using var c = await db.OpenAsync();
        await using var tx = await c.BeginTransactionAsync();
        // Both sides of the expiry comparison are written by StoreFormat.Ts, whose values must
        // therefore sort by time. A token expiring exactly now is refused.
        var uid = await Db.ScalarLongAsync(c, tx, "SELECT user_id FROM refresh_tokens WHERE token_hash = @h AND revoked = 0 AND expires_at > @n", ("@h", hash), ("@n", StoreFormat.Ts(now)));
        if (uid == null) return null;
        // Repeats the revoked check because two requests may both pass the SELECT; only the one
        // whose update changes the row gets the user back.
        var n = await Db.ExecAsync(c, tx, "UPDATE refresh_tokens SET revoked = 1 WHERE token_hash = @h AND revoked = 0", ("@h", hash));
        await tx.CommitAsync();
        return n == 1 ? uid : null;
    }

    /// <summary>Creates the account with its balance and its demo enrolments in one transaction.
    /// Returns null when the phone is taken.</summary>
    public async Task<SignUpResData?> CreateUserAsync(NewUser u, DateTimeOffset now, string baseUrl)
    {
        await using var c = await db.OpenAsync();
        await using var tx = await c.BeginTransactionAsync();
        var ts = StoreFormat.Ts(now);
        long id;
        try
        {
            // Answers the usual case early; the catch below covers a unique violation raised when
            // another sign-up gets in between.
            if (await Db.ScalarLongAsync(c, tx, "SELECT id FROM users WHERE phone = @p", ("@p", u.Phone)) != null) return null;
            // A new account joins the school with the lowest id.
            var school = await Db.ScalarLongAsync(c, tx, "SELECT MIN(id) FROM schools");
            id = (await Db.ScalarLongAsync(c, tx,
                "INSERT INTO users (phone, password_hash, users_type, first_name, surname, patronymic, email, birthday, gender_id, lang, school_id, created_at, updated_at) " +
                "VALUES (@ph, @h, 'client', @f, @s, @p, @e, @b, @g, @l, @sc, @t, @t) RETURNING id",
                ("@ph", u.Phone), ("@h", u.PasswordHash), ("@f", u.FirstName), ("@s", u.Surname), ("@p", u.Patronymic), ("@e", u.Email),
                ("@b", u.Birthday), ("@g", u.GenderId), ("@l", u.Lang), ("@sc", school), ("@t", ts)))!.Value;
            await Db.ExecAsync(c, tx, "INSERT INTO balances (user_id, value, max_value) VALUES (@u, 0, 1000)", ("@u", id));
            // INSERT from SELECT adds nothing for a code that no lesson has, so a missing lesson
            // does not fail the sign-up.
            foreach (var code in Seeder.NewAccountLessons)
                await Db.ExecAsync(c, tx, "INSERT INTO enrolments (user_id, lesson_id, created_at) SELECT @u, id, @t FROM lessons WHERE code = @c", ("@u", id), ("@t", ts), ("@c", code));
            await tx.CommitAsync();
        }
        catch (DbException e) when (Db.IsUniqueViolation(e))
        {
            return null;
        }
        // Runs after the commit, so the account already exists even if one of these reads fails.
        var (schoolId, schools) = await UserQueries.SchoolsOfAsync(c, id);
        var full = StoreFormat.FullName(u.FirstName, u.Surname);
        return new SignUpResData((int)id, (int)schoolId, (int)u.GenderId, await UserQueries.LangIdAsync(c, u.Lang), 1, 0, u.FirstName, u.Surname, u.Patronymic,
            full, full.ToLowerInvariant(), u.Birthday, ts, 1, schools, [], StoreFormat.UserPicture(baseUrl, id, ""), ts, ts);
    }
}
