using System.Data.Common;
using System.Globalization;
using Campus.Server.Api;

namespace Campus.Server.Data;

/// <summary>The student record of the profile screen, and the student's own edits of it.</summary>
public sealed class ProfileStore(Db db)
{
    /// <summary>Writes the fields the edit names in one statement, so edits of different fields made at the same
    /// time through any instances all stay; of two edits of one field the later one wins. The record's
    /// timestamp moves on with every edit, by at least a millisecond, whatever the clocks of the instances say.</summary>
    public async Task<(StudentEditOutcome Outcome, StudentResData? Record)> UpdateAsync(long userId, StudentEdit e, DateTimeOffset now, string lang, string baseUrl)
    {
        await using var c = await db.OpenAsync();
        await using var tx = await c.BeginTransactionAsync();
        try
        {
            string before, email;
            // PostgreSQL: the row stays locked to the end, so two edits of one account take their turns.
            // SQLite: the transaction holds the write lock from its start.
            await using (var cmd = Db.Cmd(c, "SELECT updated_at, email FROM users WHERE id = @u AND active = 1" + (db.IsPostgres ? " FOR UPDATE" : ""), tx, ("@u", userId)))
            await using (var r = await cmd.ExecuteReaderAsync())
            {
                if (!await r.ReadAsync())
                {
                    return (StudentEditOutcome.NoAccount, null);
                }

                before = r.GetString(0);
                email = r.GetString(1);
            }
            if (e.PhoneDigits != null && await Db.ScalarLongAsync(c, tx, "SELECT id FROM users WHERE phone = @p AND id <> @u", ("@p", e.PhoneDigits), ("@u", userId)) != null)
            {
                return (StudentEditOutcome.PhoneTaken, null);
            }
            // Addresses are not unique among the accounts made before this check existed; only taking over another
            // account's address is refused, and keeping one's own always works.
            if (e.Email != null && !string.Equals(e.Email, email, StringComparison.OrdinalIgnoreCase))
            {
                // Two accounts claiming one new address at once through two instances: one waits for the other.
                if (db.IsPostgres)
                {
                    await Db.ExecAsync(c, tx, "SELECT pg_advisory_xact_lock(hashtext(lower(@e)))", ("@e", e.Email));
                }

                if (await Db.ScalarLongAsync(c, tx, "SELECT id FROM users WHERE lower(email) = lower(@e) AND id <> @u LIMIT 1", ("@e", e.Email), ("@u", userId)) != null)
                {
                    return (StudentEditOutcome.EmailTaken, null);
                }
            }
            var at = now.UtcDateTime;
            if (DateTime.TryParse(before, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var last) && at <= last)
            {
                at = last.AddMilliseconds(1);
            }

            static (string, object?) Has(string name, string? v) => (name, v == null ? 0L : 1L);
            static (string, object?) Val(string name, string? v) => (name, v ?? "");
            await Db.ExecAsync(c, tx,
                "UPDATE users SET " +
                "first_name = CASE WHEN @hf = 1 THEN @f ELSE first_name END, surname = CASE WHEN @hf = 1 THEN @s ELSE surname END, " +
                "phone = CASE WHEN @hp = 1 THEN @p ELSE phone END, email = CASE WHEN @he = 1 THEN @e ELSE email END, " +
                "about_me = CASE WHEN @ha = 1 THEN @a ELSE about_me END, linkedin = CASE WHEN @hl = 1 THEN @l ELSE linkedin END, " +
                "facebook = CASE WHEN @hb = 1 THEN @b ELSE facebook END, twitter = CASE WHEN @ht = 1 THEN @t ELSE twitter END, " +
                "instagram = CASE WHEN @hi = 1 THEN @i ELSE instagram END, updated_at = @at WHERE id = @u",
                Has("@hf", e.FirstName), Val("@f", e.FirstName), Val("@s", e.Surname), Has("@hp", e.PhoneDigits), Val("@p", e.PhoneDigits),
                Has("@he", e.Email), Val("@e", e.Email), Has("@ha", e.AboutMe), Val("@a", e.AboutMe), Has("@hl", e.Linkedin), Val("@l", e.Linkedin),
                Has("@hb", e.Facebook), Val("@b", e.Facebook), Has("@ht", e.Twitter), Val("@t", e.Twitter), Has("@hi", e.Instagram), Val("@i", e.Instagram),
                ("@at", StoreFormat.TsMilliseconds(at)), ("@u", userId));
            // Read in the same transaction: the reply is this edit's record, whatever comes after it.
            var record = await ReadAsync(c, tx, userId, lang, baseUrl);
            await tx.CommitAsync();
            return (StudentEditOutcome.Saved, record);
        }
        catch (DbException x) when (Db.IsUniqueViolation(x))
        {
            // Another account took the phone between the check and the write.
            return (StudentEditOutcome.PhoneTaken, null);
        }
    }

    public async Task<StudentResData?> ProfileAsync(long userId, string lang, string baseUrl)
    {
        await using var c = await db.OpenAsync();
        return await ReadAsync(c, null, userId, lang, baseUrl);
    }

    private static async Task<StudentResData?> ReadAsync(DbConnection c, DbTransaction? tx, long userId, string lang, string baseUrl)
    {
        string first, surname, patronymic, birthday, email, about, phone, linkedin, facebook, twitter, instagram, picture, schoolName, city, region, country, updated;
        int active;
        await using (var cmd = Db.Cmd(c,
            "SELECT u.first_name, u.surname, u.patronymic, u.birthday, u.active, u.email, u.about_me, u.phone, u.linkedin, u.facebook, u.twitter, u.instagram, u.picture, u.updated_at, " +
            "COALESCE(st.name, se.name, ''), COALESCE(st.city, se.city, ''), COALESCE(st.region, se.region, ''), COALESCE(st.country, se.country, '') " +
            "FROM users u LEFT JOIN school_texts st ON st.school_id = u.school_id AND st.lang = @lang " +
            "LEFT JOIN school_texts se ON se.school_id = u.school_id AND se.lang = 'en' WHERE u.id = @u AND u.active = 1", tx, ("@u", userId), ("@lang", lang)))
        await using (var r = await cmd.ExecuteReaderAsync())
        {
            if (!await r.ReadAsync())
            {
                return null;
            }

            first = r.GetString(0); surname = r.GetString(1); patronymic = r.GetString(2); birthday = r.GetString(3); active = (int)r.GetInt64(4);
            email = r.GetString(5); about = r.GetString(6); phone = r.GetString(7); linkedin = r.GetString(8); facebook = r.GetString(9);
            twitter = r.GetString(10); instagram = r.GetString(11); picture = r.GetString(12); updated = r.GetString(13); schoolName = r.GetString(14);
            city = r.GetString(15); region = r.GetString(16); country = r.GetString(17);
        }
        var (_, schools) = await UserQueries.SchoolsOfAsync(c, userId, tx);
        var cards = new List<PaymentCardData>();
        await using (var cmd = Db.Cmd(c, "SELECT bin, last4, name FROM payment_cards WHERE user_id = @u ORDER BY id", tx, ("@u", userId)))
        await using (var r = await cmd.ExecuteReaderAsync())
        {
            while (await r.ReadAsync())
            {
                cards.Add(new PaymentCardData(r.GetString(0), r.GetString(1), r.GetString(2)));
            }
        }

        var balance = new SBalanceData(0, 0);
        await using (var cmd = Db.Cmd(c, "SELECT value, max_value FROM balances WHERE user_id = @u", tx, ("@u", userId)))
        await using (var r = await cmd.ExecuteReaderAsync())
        {
            if (await r.ReadAsync())
            {
                balance = new SBalanceData((float)r.GetDouble(0), (int)r.GetInt64(1));
            }
        }

        var linked = new List<SLinkedUserData>();
        await using (var cmd = Db.Cmd(c,
            "SELECT u.id, u.first_name, u.surname, u.picture, k.link_type FROM linked_users k JOIN users u ON u.id = k.linked_user_id WHERE k.user_id = @u ORDER BY u.id", tx, ("@u", userId)))
        await using (var r = await cmd.ExecuteReaderAsync())
        {
            while (await r.ReadAsync())
            {
                var id = r.GetInt64(0);
                linked.Add(new SLinkedUserData((int)id, StoreFormat.ShortName(r.GetString(1), r.GetString(2)), StoreFormat.FullName(r.GetString(1), r.GetString(2)),
                    Texts.Get(lang, "link." + r.GetString(4)), StoreFormat.UserPicture(baseUrl, id, r.GetString(3))));
            }
        }

        var cityParts = new[] { country, region, city }.Where(x => x.Length > 0);
        return new StudentResData((int)userId, await UserQueries.LangIdAsync(c, lang, tx), lang, Texts.Get(lang, "company"), schoolName,
            first, surname, patronymic, StoreFormat.FullName(first, surname), birthday, active, schools, StoreFormat.UserPicture(baseUrl, userId, picture),
            email, about, $"campus:user:{userId}", phone.All(char.IsAsciiDigit) ? "+" + phone : phone, linkedin, facebook, twitter, instagram, [.. cards],
            string.Join(", ", cityParts), string.Join(", ", new[] { country, city }.Where(x => x.Length > 0)), balance, [.. linked], UpdTimestamp(updated));
    }

    /// <summary>Stamps written before edits carried milliseconds have none; every reply carries them, so that
    /// stamps compare as texts.</summary>
    private static string UpdTimestamp(string stored) =>
        DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t)
            ? StoreFormat.TsMilliseconds(t) : stored;
}
