using System.Collections.Concurrent;
using Campus.Server.Api;

namespace Campus.Server.Data;

/// <summary>The classmates of each lesson, kept in memory with the roster version they were read under (the
/// number in roster_version that the database's triggers move on with every enrolment change and every change
/// to a member's name, picture or active flag). A list is used only by a read that saw the same version, so a
/// change made through any instance, or straight in the database, shows on the next read everywhere.</summary>
public sealed class ClassmatesCache
{
    /// <summary>One member of a lesson as the lists show them, without the picture address's base.</summary>
    public readonly record struct Member(long Id, string Picture, string FullName, string ShortName);

    /// <summary>The members of a lesson, and the last reply records built from them (for one base address:
    /// the base comes from the request, so a second base replaces the first instead of adding to memory).</summary>
    private sealed record Entry(long Version, Member[] Members, string BaseUrl, SStudentsData[] Built);

    private readonly ConcurrentDictionary<long, Entry> _lessons = new();

    /// <summary>The lesson's classmates as read under this version, if held.</summary>
    public SStudentsData[]? Get(long lessonId, long version, string baseUrl)
    {
        if (!_lessons.TryGetValue(lessonId, out var e) || e.Version != version)
        {
            return null;
        }

        if (e.BaseUrl == baseUrl)
        {
            return e.Built;
        }

        var built = Build(e.Members, baseUrl);
        _lessons.TryUpdate(lessonId, e with { BaseUrl = baseUrl, Built = built }, e);
        return built;
    }

    /// <summary>Keeps classmates read under this version (read after the version, so they are at least as new);
    /// a list of a later version is not replaced by an older read.</summary>
    public SStudentsData[] Put(long lessonId, long version, Member[] members, string baseUrl)
    {
        var built = Build(members, baseUrl);
        var fresh = new Entry(version, members, baseUrl, built);
        _lessons.AddOrUpdate(lessonId, fresh, (_, old) => old.Version > version ? old : fresh);
        return built;
    }

    private static SStudentsData[] Build(Member[] members, string baseUrl)
    {
        var list = new SStudentsData[members.Length];
        for (var i = 0; i < members.Length; i++)
        {
            var m = members[i];
            list[i] = new SStudentsData((int)m.Id, StoreFormat.UserPicture(baseUrl, m.Id, m.Picture), m.FullName, m.ShortName);
        }
        return list;
    }
}
