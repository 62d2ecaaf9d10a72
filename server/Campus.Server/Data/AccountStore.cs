using System.Data.Common;
using Campus.Server.Api;

namespace Campus.Server.Data;

/// <summary>Accounts: logins, password hashes, refresh tokens and the creation of a new account.</summary>
public sealed class AccountStore(Db db)
{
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

    /// <summary>The first refresh token of a sign-in: it starts a family of its own.</summary>
    public async Task StoreRefreshTokenAsync(long userId, IssuedRefresh t)
    {
        await using var c = await db.OpenAsync();
        await InsertAsync(c, null, userId, t, t.Hash);
    }

    private static Task<int> InsertAsync(DbConnection c, DbTransaction? tx, long userId, IssuedRefresh t, string family) =>
        Db.ExecAsync(c, tx, "INSERT INTO refresh_tokens (user_id, token_hash, jti, created_at, expires_at, family, key_id) VALUES (@u, @h, @j, @c, @e, @f, @k)",
            ("@u", userId), ("@h", t.Hash), ("@j", t.Jti), ("@c", StoreFormat.Ts(t.Created)), ("@e", StoreFormat.Ts(t.Expires)), ("@f", family), ("@k", t.KeyId));

    /// <summary>Trades a valid refresh token for the next one of its family and returns its user, or null.
    /// A token that was already used revokes its whole family (RFC 9700 4.14.2): either the student or a
    /// thief holds a copy, and the server cannot tell which.</summary>
    public async Task<long?> RotateRefreshTokenAsync(string hash, IssuedRefresh next)
    {
        await using var c = await db.OpenAsync();
        await using var tx = await c.BeginTransactionAsync();
        // This update comes first: it locks the row, so concurrent uses of one token queue here, and only the
        // first finds it unrevoked; the others then see the committed successor when they revoke the family.
        var won = await Db.ExecAsync(c, tx, "UPDATE refresh_tokens SET revoked = 1 WHERE token_hash = @h AND revoked = 0 AND expires_at > @n",
            ("@h", hash), ("@n", StoreFormat.Ts(next.Created)));
        long? uid = null;
        string? family = null;
        bool revoked = false;
        await using (var cmd = Db.Cmd(c, "SELECT user_id, family, revoked FROM refresh_tokens WHERE token_hash = @h", tx, ("@h", hash)))
        await using (var r = await cmd.ExecuteReaderAsync())
        {
            if (await r.ReadAsync())
            {
                uid = r.GetInt64(0);
                family = r.IsDBNull(1) ? hash : r.GetString(1);
                revoked = r.GetInt64(2) != 0;
            }
        }

        if (won == 1)
        {
            await InsertAsync(c, tx, uid!.Value, next, family!);
        }
        else if (revoked)
        {
            await Db.ExecAsync(c, tx, "UPDATE refresh_tokens SET revoked = 1 WHERE family = @f AND revoked = 0", ("@f", family));
        }

        await tx.CommitAsync();
        return won == 1 ? uid : null;
    }

    /// <summary>Sign-out: revokes every refresh token of the family that this token, or the refresh token issued
    /// with this access token, belongs to. Nothing happens for a token the server does not know.</summary>
    public async Task RevokeFamilyAsync(string? refreshHash, string? accessJti)
    {
        await using var c = await db.OpenAsync();
        if (refreshHash != null)
        {
            await Db.ExecAsync(c, null, "UPDATE refresh_tokens SET revoked = 1 WHERE family = (SELECT family FROM refresh_tokens WHERE token_hash = @h) AND revoked = 0", ("@h", refreshHash));
        }

        if (accessJti != null)
        {
            await Db.ExecAsync(c, null, "UPDATE refresh_tokens SET revoked = 1 WHERE family IN (SELECT family FROM refresh_tokens WHERE jti = @j) AND revoked = 0", ("@j", accessJti));
        }
    }

    /// <summary>Refresh tokens issued with access tokens that were signed by a key other than these (or by a key
    /// nobody recorded): what a lost key would leave behind.</summary>
    public static async Task<long> SignedByOtherKeysAsync(DbConnection c, IReadOnlyList<string> keyIds)
    {
        var ps = keyIds.Select((k, i) => ("@k" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), (object?)k)).ToArray();
        var notIn = ps.Length == 0 ? "" : " AND key_id NOT IN (" + string.Join(", ", ps.Select(p => p.Item1)) + ")";
        return await Db.ScalarLongAsync(c, null, "SELECT COUNT(*) FROM refresh_tokens WHERE key_id IS NULL OR (1 = 1" + notIn + ")", ps) ?? 0;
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
            if (await Db.ScalarLongAsync(c, tx, "SELECT id FROM users WHERE phone = @p", ("@p", u.Phone)) != null)
            {
                return null;
            }

            var school = await Db.ScalarLongAsync(c, tx, "SELECT MIN(id) FROM schools");
            id = (await Db.ScalarLongAsync(c, tx,
                "INSERT INTO users (phone, password_hash, users_type, first_name, surname, patronymic, email, birthday, gender_id, lang, school_id, created_at, updated_at) " +
                "VALUES (@ph, @h, 'client', @f, @s, @p, @e, @b, @g, @l, @sc, @t, @t) RETURNING id",
                ("@ph", u.Phone), ("@h", u.PasswordHash), ("@f", u.FirstName), ("@s", u.Surname), ("@p", u.Patronymic), ("@e", u.Email),
                ("@b", u.Birthday), ("@g", u.GenderId), ("@l", u.Lang), ("@sc", school), ("@t", ts)))!.Value;
            await Db.ExecAsync(c, tx, "INSERT INTO balances (user_id, value, max_value) VALUES (@u, 0, 1000)", ("@u", id));
            foreach (var code in Seeder.NewAccountLessons)
            {
                await Db.ExecAsync(c, tx, "INSERT INTO enrolments (user_id, lesson_id, created_at) SELECT @u, id, @t FROM lessons WHERE code = @c", ("@u", id), ("@t", ts), ("@c", code));
            }

            await tx.CommitAsync();
        }
        catch (DbException e) when (Db.IsUniqueViolation(e))
        {
            return null;
        }
        var (schoolId, schools) = await UserQueries.SchoolsOfAsync(c, id);
        var full = StoreFormat.FullName(u.FirstName, u.Surname);
        return new SignUpResData((int)id, (int)schoolId, (int)u.GenderId, await UserQueries.LangIdAsync(c, u.Lang), 1, 0, u.FirstName, u.Surname, u.Patronymic,
            full, full.ToLowerInvariant(), u.Birthday, ts, 1, schools, [], StoreFormat.UserPicture(baseUrl, id, ""), ts, ts);
    }
}
