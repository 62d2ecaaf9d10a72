using System.Collections.Concurrent;

namespace Campus.Server.Pipeline;

/// <summary>Storage failures logged at most once per kind a minute, with the count of those left out since:
/// an outage fails every request alike, and one line says as much as a thousand.</summary>
public sealed class StorageLog(TimeProvider time, ILogger<StorageLog> log)
{
    private static readonly TimeSpan Interval = TimeSpan.FromMinutes(1);

    private sealed class Slot
    {
        public DateTimeOffset Next;
        public long Quiet;
    }

    private readonly ConcurrentDictionary<string, Slot> _slots = new(StringComparer.Ordinal);

    public void Failed(string kind, Exception e)
    {
        var slot = _slots.GetOrAdd(kind, _ => new Slot { Next = DateTimeOffset.MinValue });
        long quiet;
        lock (slot)
        {
            var now = time.GetUtcNow();
            if (now < slot.Next)
            {
                slot.Quiet++;
                return;
            }
            slot.Next = now + Interval;
            quiet = slot.Quiet;
            slot.Quiet = 0;
        }
        // The message, not the stack: the failure is the storage's, not a place in our code.
        log.StorageUnavailable(kind, e.GetBaseException().Message.ReplaceLineEndings(" "), quiet);
    }
}
