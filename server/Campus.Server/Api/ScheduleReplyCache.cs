using System.Collections.Concurrent;
using Campus.Server.Data;

namespace Campus.Server.Api;

/// <summary>Finished schedule replies (the bytes sent), kept in memory under everything they are made of: the
/// request's user, language, dates, kind and picture base in the key, and in the stamp the catalog snapshot and
/// the versions the database's triggers move on. A reply is served again only to a request that read the same
/// versions from the database, so a change made through any instance, or straight in the database, shows on the
/// next read. Memory is bounded by Campus:ScheduleCache:MaxBytes: past it the least recently used replies go.</summary>
/// <remarks>That holds only while every table a schedule reply reads comes through the catalog or has a trigger
/// that moves one of the versions, and has a row in the table of changes in ScheduleReplyTests (see ScheduleStore):
/// a reply that reads anything else goes stale here without a sign.</remarks>
public sealed class ScheduleReplyCache(CampusSettings settings)
{
    /// <summary>What a reply's bytes depend on besides the database (Today: the one-day list, not a week).</summary>
    public readonly record struct Key(long UserId, string Lang, DateOnly From, DateOnly To, bool Today, string BaseUrl);

    /// <summary>The state of the data a reply was built from.</summary>
    public readonly record struct Stamp(long Catalog, ScheduleStore.Versions Versions);

    private sealed class Entry(Stamp stamp, byte[] bytes, byte[] gzip, long size, long used)
    {
        public Stamp Stamp { get; } = stamp;
        public byte[] Bytes { get; } = bytes;
        public byte[] Gzip { get; } = gzip;
        public long Size { get; } = size;
        public long LastUsed = used;
    }

    private readonly ConcurrentDictionary<Key, Entry> _entries = new();
    private readonly Lock _evicting = new();
    private long _bytes;
    // Moves on with every addition; an entry's LastUsed is the count at its last use. A hit writes only when the
    // count has moved since, so the many readers of one reply do not keep writing its memory.
    private long _additions;

    /// <summary>Bytes held, counting each entry's key and bookkeeping as well as its reply.</summary>
    public long Bytes => Interlocked.Read(ref _bytes);
    public int Count => _entries.Count;

    /// <summary>The reply kept for the key, if it was built under this stamp.</summary>
    public byte[]? Get(in Key key, in Stamp stamp) => Get(key, stamp, out _);

    /// <summary>The reply kept for the key, if it was built under this stamp, and its gzip-encoded copy: the
    /// clients ask for gzip, and a week sent as a sixth of its bytes costs the server less to send as well.</summary>
    public byte[]? Get(in Key key, in Stamp stamp, out byte[]? gzip)
    {
        gzip = null;
        if (!_entries.TryGetValue(key, out var e) || e.Stamp != stamp)
        {
            return null;
        }

        gzip = e.Gzip;
        var now = Volatile.Read(ref _additions);
        if (Volatile.Read(ref e.LastUsed) != now)
        {
            Volatile.Write(ref e.LastUsed, now);
        }

        return e.Bytes;
    }

    /// <summary>Keeps a reply (replacing the key's earlier one), then makes room if the budget is passed.</summary>
    public void Put(in Key key, in Stamp stamp, byte[] bytes)
    {
        var gzip = settings.ScheduleCacheBytes > 0 ? Compress(bytes) : [];
        var size = bytes.Length + gzip.Length + 2L * (key.Lang.Length + key.BaseUrl.Length) + 160;
        if (size > settings.ScheduleCacheBytes)
        {
            if (_entries.TryRemove(key, out var gone))
            {
                Interlocked.Add(ref _bytes, -gone.Size);
            }

            return;
        }
        var fresh = new Entry(stamp, bytes, gzip, size, Interlocked.Increment(ref _additions));
        while (true)
        {
            if (_entries.TryGetValue(key, out var old))
            {
                if (!_entries.TryUpdate(key, fresh, old))
                {
                    continue;
                }

                Interlocked.Add(ref _bytes, size - old.Size);
            }
            else
            {
                if (!_entries.TryAdd(key, fresh))
                {
                    continue;
                }

                Interlocked.Add(ref _bytes, size);
            }
            break;
        }
        if (Bytes > settings.ScheduleCacheBytes)
        {
            Evict();
        }
    }

    private static byte[] Compress(byte[] bytes)
    {
        using var output = new MemoryStream(bytes.Length / 4 + 64);
        using (var z = new System.IO.Compression.GZipStream(output, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(bytes);
        }
        return output.ToArray();
    }

    /// <summary>Drops the least recently used replies down to three quarters of the budget, so that the sort is
    /// paid once per many additions rather than on each.</summary>
    private void Evict()
    {
        lock (_evicting)
        {
            var target = settings.ScheduleCacheBytes / 4 * 3;
            if (Bytes <= settings.ScheduleCacheBytes)
            {
                return;
            }

            var all = _entries.ToArray();
            Array.Sort(all, (a, b) => Volatile.Read(ref a.Value.LastUsed).CompareTo(Volatile.Read(ref b.Value.LastUsed)));
            foreach (var kv in all)
            {
                if (Bytes <= target)
                {
                    break;
                }

                if (_entries.TryRemove(kv))
                {
                    Interlocked.Add(ref _bytes, -kv.Value.Size);
                }
            }
        }
    }
}
