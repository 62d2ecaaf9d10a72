/*
 * Turns the languages and genders tables into API records, finds a gender's id by its code and
 * checks that the database answers. Each method opens its own connection and releases it on
 * return, so calls share nothing but the injected Db.
 */
using Campus.Server.Api;

namespace Campus.Server.Data;

/// <summary>Languages and genders, and the database probe of the health check.</summary>
public sealed class ReferenceStore(Db db)
{
    public async Task<LanguageData[]> LanguagesAsync(string baseUrl)
    {
        await using var c = await db.OpenAsync();
        await using var cmd = Db.Cmd(c, "SELECT id, code, name, flag FROM languages ORDER BY sort, id");
        await using var r = await cmd.ExecuteReaderAsync();
        var list = new List<LanguageData>();
        while (await r.ReadAsync())
        {
            var id = (int)r.GetInt64(0);
            list.Add(new LanguageData(id, r.GetString(1), id, r.GetString(1), r.GetString(2), StoreFormat.Url(baseUrl, r.GetString(3))));
        }
        return [.. list];
    }

    public async Task<GenderResData[]> GendersAsync(string lang)
    {
        await using var c = await db.OpenAsync();
        // The name falls back from the asked language to English and then to the bare code. The
        // language reported is that of the name found: with "uk" asked and just an English name
        // stored, the row carries "en" and its id.
        await using var cmd = Db.Cmd(c,
            "SELECT g.id, g.code, COALESCE(n.name, e.name, g.code), COALESCE(n.lang, e.lang, 'en'), l.id " +
            "FROM genders g LEFT JOIN gender_names n ON n.gender_id = g.id AND n.lang = @lang " +
            "LEFT JOIN gender_names e ON e.gender_id = g.id AND e.lang = 'en' " +
            "LEFT JOIN languages l ON l.code = COALESCE(n.lang, e.lang, 'en') ORDER BY g.sort, g.id", null, ("@lang", lang));
        await using var r = await cmd.ExecuteReaderAsync();
        var list = new List<GenderResData>();
        while (await r.ReadAsync())
        {
            list.Add(new GenderResData((int)r.GetInt64(0), r.GetString(1), r.IsDBNull(4) ? 0 : (int)r.GetInt64(4), r.GetString(3), r.GetString(2)));
        }

        return [.. list];
    }

    public async Task<long?> GenderIdAsync(string code)
    {
        await using var c = await db.OpenAsync();
        return await Db.ScalarLongAsync(c, null, "SELECT id FROM genders WHERE code = @c", ("@c", code));
    }

    public async Task<bool> PingAsync()
    {
        await using var c = await db.OpenAsync();
        // Nothing is caught here, so a failed open or query reaches the caller as an exception,
        // not as false.
        return await Db.ScalarLongAsync(c, null, "SELECT 1") == 1;
    }
}
