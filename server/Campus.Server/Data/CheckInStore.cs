namespace Campus.Server.Data;

/// <summary>What the check-in dialog reads about one dated lesson, and the check-in toggle.</summary>
public sealed class CheckInStore(Db db)
{
    public async Task<ScheduleEntry?> ScheduleEntryAsync(long userId, long scheduleId, string lang)
    {
        await using var c = await db.OpenAsync();
        await using var cmd = Db.Cmd(c,
            "SELECT s.id, s.lesson_id, s.date_event, s.time_beg, s.time_end, COALESCE(lt.name, le.name, ''), " +
            "(SELECT COUNT(*) FROM enrolments e WHERE e.user_id = @u AND e.lesson_id = s.lesson_id), " +
            "(SELECT COUNT(*) FROM checkins ci WHERE ci.user_id = @u AND ci.schedule_id = s.id) " +
            "FROM schedule s LEFT JOIN lesson_texts lt ON lt.lesson_id = s.lesson_id AND lt.lang = @lang " +
            "LEFT JOIN lesson_texts le ON le.lesson_id = s.lesson_id AND le.lang = 'en' WHERE s.id = @s", null,
            ("@u", userId), ("@s", scheduleId), ("@lang", lang));
        await using var r = await cmd.ExecuteReaderAsync();
        if (!await r.ReadAsync())
        {
            return null;
        }

        return new ScheduleEntry(r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetInt64(6) > 0, r.GetInt64(7) > 0);
    }

    /// <summary>Switches the check-in on, or off when it was on; returns the new state. Toggles of one student
    /// and lesson run one after another: PostgreSQL locks the student's enrolment row for the transaction,
    /// SQLite's transaction holds the write lock from its start.</summary>
    public async Task<bool> ToggleAsync(long userId, long scheduleId, DateTimeOffset now)
    {
        await using var c = await db.OpenAsync();
        await using var tx = await c.BeginTransactionAsync();
        if (db.IsPostgres)
        {
            await Db.ExecAsync(c, tx, "SELECT 1 FROM enrolments WHERE user_id = @u AND lesson_id = (SELECT lesson_id FROM schedule WHERE id = @s) FOR UPDATE",
                ("@u", userId), ("@s", scheduleId));
        }

        var removed = await Db.ExecAsync(c, tx, "DELETE FROM checkins WHERE user_id = @u AND schedule_id = @s", ("@u", userId), ("@s", scheduleId));
        if (removed == 0)
        {
            await Db.ExecAsync(c, tx, "INSERT INTO checkins (user_id, schedule_id, created_at) VALUES (@u, @s, @t) ON CONFLICT (user_id, schedule_id) DO NOTHING",
                ("@u", userId), ("@s", scheduleId), ("@t", StoreFormat.Ts(now)));
        }

        await tx.CommitAsync();
        return removed == 0;
    }
}
