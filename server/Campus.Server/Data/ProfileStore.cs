/*
 * Builds the whole profile reply for one student. ProfileAsync runs its queries one after another
 * on a single connection: first the user with the school texts, then schools, cards, balance and
 * linked users, and last the language id. Only the first query can end the method early; a missing
 * row in the card, balance or linked-user queries leaves an empty list or a zero balance.
 */
using Campus.Server.Api;

namespace Campus.Server.Data;

/// <summary>The student record of the profile screen.</summary>
public sealed class ProfileStore(Db db)
{
    /// <summary>
    /// Returns null when the user does not exist or is not active, since the query asks for active
    /// = 1. baseUrl is only used to build picture addresses.
    /// </summary>
    public async Task<StudentResData?> ProfileAsync(long userId, string lang, string baseUrl)
    {
        await using var c = await db.OpenAsync();
        // Declared outside the reader's block because the reader has to be closed before the next
        // command runs on the same connection.
        string first, surname, patronymic, birthday, email, about, phone, linkedin, facebook, twitter, instagram, picture, schoolName, city, region, country;
        int active;
        // Each school text falls back by itself from the asked language to English to an empty
        // string. COALESCE skips only NULL, so an empty city in the asked language is kept and not
        // replaced by the English one.
        await using (var cmd = Db.Cmd(c,
            "SELECT u.first_name, u.surname, u.patronymic, u.birthday, u.active, u.email, u.about_me, u.phone, u.linkedin, u.facebook, u.twitter, u.instagram, u.picture, " +
            "COALESCE(st.name, se.name, ''), COALESCE(st.city, se.city, ''), COALESCE(st.region, se.region, ''), COALESCE(st.country, se.country, '') " +
            "FROM users u LEFT JOIN school_texts st ON st.school_id = u.school_id AND st.lang = @lang " +
            "LEFT JOIN school_texts se ON se.school_id = u.school_id AND se.lang = 'en' WHERE u.id = @u AND u.active = 1", null, ("@u", userId), ("@lang", lang)))
        await using (var r = await cmd.ExecuteReaderAsync())
        {
            if (!await r.ReadAsync()) return null;
            first = r.GetString(0); surname = r.GetString(1); patronymic = r.GetString(2); birthday = r.GetString(3); active = (int)r.GetInt64(4);
            email = r.GetString(5); about = r.GetString(6); phone = r.GetString(7); linkedin = r.GetString(8); facebook = r.GetString(9);
            twitter = r.GetString(10); instagram = r.GetString(11); picture = r.GetString(12); schoolName = r.GetString(13);
            city = r.GetString(14); region = r.GetString(15); country = r.GetString(16);
        }
        var (_, schools) = await UserQueries.SchoolsOfAsync(c, userId);
        var cards = new List<PaymentCardData>();
        await using (var cmd = Db.Cmd(c, "SELECT bin, last4, name FROM payment_cards WHERE user_id = @u ORDER BY id", null, ("@u", userId)))
        await using (var r = await cmd.ExecuteReaderAsync())
            while (await r.ReadAsync()) cards.Add(new PaymentCardData(r.GetString(0), r.GetString(1), r.GetString(2)));
        // Stands when the user has no row in balances.
        var balance = new SBalanceData(0, 0);
        await using (var cmd = Db.Cmd(c, "SELECT value, max_value FROM balances WHERE user_id = @u", null, ("@u", userId)))
        await using (var r = await cmd.ExecuteReaderAsync())
            if (await r.ReadAsync()) balance = new SBalanceData((float)r.GetDouble(0), (int)r.GetInt64(1));
        var linked = new List<SLinkedUserData>();
        await using (var cmd = Db.Cmd(c,
            "SELECT u.id, u.first_name, u.surname, u.picture, k.link_type FROM linked_users k JOIN users u ON u.id = k.linked_user_id WHERE k.user_id = @u ORDER BY u.id", null, ("@u", userId)))
        await using (var r = await cmd.ExecuteReaderAsync())
            while (await r.ReadAsync())
            {
                var id = r.GetInt64(0);
                // The stored link type becomes a text key, so each type needs a matching "link."
                // entry in Texts.
                linked.Add(new SLinkedUserData((int)id, StoreFormat.ShortName(r.GetString(1), r.GetString(2)), StoreFormat.FullName(r.GetString(1), r.GetString(2)),
                    Texts.Get(lang, "link." + r.GetString(4)), StoreFormat.UserPicture(baseUrl, id, r.GetString(3))));
            }
        // Empty parts are left out before joining, so "Ukraine", "" and "Kyiv" give "Ukraine,
        // Kyiv" without a doubled comma.
        var cityParts = new[] { country, region, city }.Where(x => x.Length > 0);
        // A phone stored as digits only gets a leading "+", while one that holds another character
        // is passed on unchanged.
        return new StudentResData((int)userId, await UserQueries.LangIdAsync(c, lang), lang, Texts.Get(lang, "company"), schoolName,
            first, surname, patronymic, StoreFormat.FullName(first, surname), birthday, active, schools, StoreFormat.UserPicture(baseUrl, userId, picture),
            email, about, $"campus:user:{userId}", phone.All(char.IsAsciiDigit) ? "+" + phone : phone, linkedin, facebook, twitter, instagram, [.. cards],
            string.Join(", ", cityParts), string.Join(", ", new[] { country, city }.Where(x => x.Length > 0)), balance, [.. linked]);
    }
}
