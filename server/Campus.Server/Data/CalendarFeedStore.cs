namespace Campus.Server.Data;

/// <summary>Which student a calendar feed address belongs to: one row per student with the nonce the secret is
/// derived from and the secret's hash.</summary>
public sealed class CalendarFeedStore(Db db, CalendarSecrets secrets)
{
    /// <summary>The student's secret: the kept one, or a new one when there is none yet or the kept hash no longer
    /// matches (the signing key has changed since). Two instances making the first at once agree on one row.</summary>
    public async Task<string> SecretAsync(long userId, DateTimeOffset now)
    {
        if (await KeptAsync(userId) is { } kept)
        {
            var secret = secrets.Secret(userId, kept.Nonce);
            return CalendarSecrets.Hash(secret) == kept.Hash ? secret : await ResetAsync(userId, now);
        }

        var nonce = CalendarSecrets.NewNonce();
        await using (var c = await db.OpenAsync())
        {
            await Db.ExecAsync(c, null,
                "INSERT INTO calendar_feeds (user_id, nonce, secret_hash, created_at) VALUES (@u, @n, @h, @t) ON CONFLICT (user_id) DO NOTHING",
                ("@u", userId), ("@n", nonce), ("@h", CalendarSecrets.Hash(secrets.Secret(userId, nonce))), ("@t", StoreFormat.Ts(now)));
        }

        // Whoever inserted first, the row now names the secret.
        return secrets.Secret(userId, (await KeptAsync(userId))?.Nonce ?? nonce);
    }

    private async Task<(string Nonce, string Hash)?> KeptAsync(long userId)
    {
        await using var c = await db.OpenAsync();
        await using var cmd = Db.Cmd(c, "SELECT nonce, secret_hash FROM calendar_feeds WHERE user_id = @u", null, ("@u", userId));
        await using var r = await cmd.ExecuteReaderAsync();
        return await r.ReadAsync() ? (r.GetString(0), r.GetString(1)) : null;
    }

    /// <summary>A new secret; the old one finds nobody from now on.</summary>
    public async Task<string> ResetAsync(long userId, DateTimeOffset now)
    {
        var nonce = CalendarSecrets.NewNonce();
        var secret = secrets.Secret(userId, nonce);
        await using var c = await db.OpenAsync();
        await Db.ExecAsync(c, null,
            "INSERT INTO calendar_feeds (user_id, nonce, secret_hash, created_at) VALUES (@u, @n, @h, @t) " +
            "ON CONFLICT (user_id) DO UPDATE SET nonce = excluded.nonce, secret_hash = excluded.secret_hash, created_at = excluded.created_at",
            ("@u", userId), ("@n", nonce), ("@h", CalendarSecrets.Hash(secret)), ("@t", StoreFormat.Ts(now)));
        return secret;
    }

    /// <summary>The active student whose feed has this secret, with the student's language; null when none.</summary>
    public async Task<(long UserId, string Lang)?> OwnerAsync(string secret)
    {
        await using var c = await db.OpenAsync();
        await using var cmd = Db.Cmd(c,
            "SELECT u.id, u.lang FROM calendar_feeds f JOIN users u ON u.id = f.user_id WHERE f.secret_hash = @h AND u.active = 1", null,
            ("@h", CalendarSecrets.Hash(secret)));
        await using var r = await cmd.ExecuteReaderAsync();
        return await r.ReadAsync() ? (r.GetInt64(0), Texts.Codes.Contains(r.GetString(1)) ? r.GetString(1) : Texts.Fallback) : null;
    }
}
