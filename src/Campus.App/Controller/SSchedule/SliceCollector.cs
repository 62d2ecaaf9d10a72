namespace Campus.App.Controller.SSchedule;

/// <summary>
/// Paces the collector's young generations while a long list is built. Nearly everything a card
/// allocates lives as long as the card: left alone, the collector lets 13–18 MB of cards pile up and
/// then copies them all at once, a pause of 20–35 ms in the middle of a frame that builds more. So a
/// frame that built cards collects the two young generations at once, copying only that frame's few
/// hundred kilobytes. What is young besides (a reply of thousands of lessons just read) is collected
/// in a frame of its own, which builds nothing: its copy is the one long pause, and no slice adds to it.
/// While the collector sweeps the old generation in the background, nothing is collected here: a
/// collection asked for then waits for the sweep to finish, 20–40 ms, however little is young.
/// </summary>
public sealed class SliceCollector(Func<SliceCollector.Heap> heap, Action collect)
{
    /// <summary>More than this young is collected in a frame that builds nothing.</summary>
    public const long MaxYoungBytes = 4 * 1024 * 1024;

    // The collection last seen and the allocation count when it was first seen: at worst it ran
    // right then, so everything allocated since may still be young. Before the first one is seen,
    // all the process allocated counts.
    private long _collection = -1;
    private long _allocatedSince;

    // Old-generation collections started when the last one was seen to end.
    private (long Ended, int Started) _old = (-1, 0);

    /// <summary>
    /// What the collector reports: its last collection's number, what that left in the young
    /// generations, all bytes allocated so far, how many old-generation collections have started and
    /// the number of the last one that ended.
    /// </summary>
    public readonly record struct Heap(long Collection, long YoungAfter, long Allocated, int OldStarted, long OldEnded);

    /// <summary>The real collector: the two young generations only, blocking.</summary>
    public static SliceCollector ForProcess() => new(ReadHeap, () => GC.Collect(1, GCCollectionMode.Forced, blocking: true));

    /// <summary>How many bytes may be young now, at most.</summary>
    public long YoungBytes => Young(heap());

    /// <summary>Whether the young generations hold more than one frame should copy along with its slice.</summary>
    public bool Crowded => YoungBytes > MaxYoungBytes;

    /// <summary>Whether an old-generation collection has started and not yet ended.</summary>
    public bool Sweeping => Sweeps(heap());

    /// <summary>Collects the two young generations now, unless that would wait for a sweep; true when it collected.</summary>
    public bool Collect()
    {
        if (Sweeping)
        {
            return false;
        }

        collect();
        var after = heap();
        (_collection, _allocatedSince) = (after.Collection, after.Allocated);
        return true;
    }

    private long Young(Heap now)
    {
        if (now.Collection != _collection)
        {
            (_collection, _allocatedSince) = (now.Collection, _collection < 0 ? 0 : now.Allocated);
        }

        return now.YoungAfter + (now.Allocated - _allocatedSince);
    }

    private bool Sweeps(Heap now)
    {
        if (now.OldEnded != _old.Ended)
        {
            _old = (now.OldEnded, now.OldStarted);
        }

        return now.OldStarted != _old.Started;
    }

    private static Heap ReadHeap()
    {
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        var generations = info.GenerationInfo;
        var young = generations.Length > 1 ? generations[0].SizeAfterBytes + generations[1].SizeAfterBytes : 0;
        var oldEnded = Math.Max(GC.GetGCMemoryInfo(GCKind.Background).Index, GC.GetGCMemoryInfo(GCKind.FullBlocking).Index);
        return new Heap(info.Index, young, GC.GetTotalAllocatedBytes(), GC.CollectionCount(2), oldEnded);
    }
}
