using System.Data.Common;

namespace Campus.Server.Data;

/// <summary>Reads about one user that both the sign-up reply and the profile carry.</summary>
public static class UserQueries
{
    public static async Task<int> LangIdAsync(DbConnection c, string lang, DbTransaction? tx = null) =>
        (int)(await Db.ScalarLongAsync(c, tx, "SELECT id FROM languages WHERE code = @c", ("@c", lang)) ?? 0);

    /// <summary>The user's own school and every school where they have a lesson, ascending.</summary>
    public static async Task<(long School, int[] All)> SchoolsOfAsync(DbConnection c, long userId, DbTransaction? tx = null)
    {
        var school = await Db.ScalarLongAsync(c, tx, "SELECT school_id FROM users WHERE id = @u", ("@u", userId)) ?? 0;
        var set = new SortedSet<int>();
        if (school > 0)
        {
            set.Add((int)school);
        }

        await using var cmd = Db.Cmd(c, "SELECT DISTINCT l.school_id FROM enrolments e JOIN lessons l ON l.id = e.lesson_id WHERE e.user_id = @u", tx, ("@u", userId));
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync())
        {
            set.Add((int)r.GetInt64(0));
        }

        return (school, [.. set]);
    }
}
