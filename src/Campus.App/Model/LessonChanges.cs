namespace Campus.App.Model;

/// <summary>
/// What changed between a kept list of lessons and a fresh one of the same day or week, for lessons
/// still to come: a lesson is the same lesson by its id; one that is over (in both lists) is history and
/// not told about.
/// </summary>
public static class LessonChanges
{
    public static IReadOnlyList<LessonChange> Between(IEnumerable<LessonFacts?> kept, IEnumerable<LessonFacts?> fresh, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(kept);
        ArgumentNullException.ThrowIfNull(fresh);
        var before = ById(kept);
        var after = ById(fresh);
        var changes = new List<LessonChange>();
        foreach (var (id, lesson) in after)
        {
            if (!before.TryGetValue(id, out var old))
            {
                if (lesson.Start > now)
                {
                    changes.Add(new LessonChange(LessonChangeKind.Added, null, lesson));
                }

                continue;
            }

            if (old.Start <= now && lesson.Start <= now)
            {
                continue;
            }

            if (old.Start != lesson.Start || old.End != lesson.End)
            {
                changes.Add(new LessonChange(LessonChangeKind.Moved, old, lesson));
            }

            if (!Same(old.Room, lesson.Room))
            {
                changes.Add(new LessonChange(LessonChangeKind.Room, old, lesson));
            }

            if (!Same(old.Teacher, lesson.Teacher))
            {
                changes.Add(new LessonChange(LessonChangeKind.Teacher, old, lesson));
            }

            if (!old.Links.SequenceEqual(lesson.Links, StringComparer.Ordinal))
            {
                changes.Add(new LessonChange(LessonChangeKind.Link, old, lesson));
            }
        }

        foreach (var (id, old) in before)
        {
            if (!after.ContainsKey(id) && old.Start > now)
            {
                changes.Add(new LessonChange(LessonChangeKind.Cancelled, old, null));
            }
        }

        changes.Sort((a, b) => a.Lesson.Start.CompareTo(b.Lesson.Start));
        return changes;
    }

    // Ids repeat only in a broken answer: the first is the lesson.
    private static Dictionary<int, LessonFacts> ById(IEnumerable<LessonFacts?> lessons)
    {
        var byId = new Dictionary<int, LessonFacts>();
        foreach (var lesson in lessons)
        {
            if (lesson != null)
            {
                byId.TryAdd(lesson.Id, lesson);
            }
        }

        return byId;
    }

    private static bool Same(string a, string b) => string.Equals(a.Trim(), b.Trim(), StringComparison.Ordinal);
}
