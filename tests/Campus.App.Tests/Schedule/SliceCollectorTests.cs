using Campus.App.Controller.SSchedule;

namespace Campus.App.Tests.Schedule;

public sealed class SliceCollectorTests
{
    private const long MB = 1024 * 1024;

    /// <summary>
    /// Each step: bytes allocated, what the collector did on its own before it (nothing, a young
    /// collection leaving so much young, a sweep started, a sweep ended), whether the young
    /// generations then count as crowded, and whether a collection asked for runs (null: none asked).
    /// </summary>
    public static TheoryData<string, (long Allocate, string Before, long LeftYoung, bool Crowded, bool? Collects)[]> Runs => new()
    {
        // Until it sees a collection, all the process allocated counts as young: the first frame collects alone.
        { "slices after a collection stay small", [(0, "", 0, true, true), (MB / 2, "", 0, false, true), (MB / 2, "", 0, false, true)] },
        { "a big reply is crowded until collected", [(0, "", 0, true, true), (20 * MB, "", 0, true, true), (MB / 2, "", 0, false, null)] },
        { "allocations add up while nothing is collected", [(0, "", 0, true, true), (3 * MB, "", 0, false, null), (2 * MB, "", 0, true, true), (0, "", 0, false, null)] },
        { "what the collector's own pass left young counts", [(0, "", 0, true, true), (0, "young", 5 * MB, true, null), (MB, "young", MB, false, null)] },
        { "a collection first seen may have run long ago", [(0, "young", 0, true, null), (0, "young", 0, false, null), (5 * MB, "", 0, true, true), (0, "", 0, false, null)] },
        { "never during a sweep", [(0, "", 0, true, true), (MB, "sweep", 0, false, false), (MB, "", 0, false, false), (0, "swept", 0, false, true)] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Collects_the_young_generations_only_when_little_is_young_and_nothing_sweeps(string run, (long Allocate, string Before, long LeftYoung, bool Crowded, bool? Collects)[] steps)
    {
        // The process has allocated a lot before any list is built; until a collection is seen all of it counts.
        var heap = new SliceCollector.Heap(Collection: 0, YoungAfter: 0, Allocated: 100 * MB, OldStarted: 0, OldEnded: 0);
        var collections = 0;
        var collector = new SliceCollector(() => heap, () =>
        {
            collections++;
            heap = heap with { Collection = heap.Collection + 1, YoungAfter = 0 };
        });
        foreach (var (allocate, before, leftYoung, crowded, collects) in steps)
        {
            heap = before switch
            {
                "young" => heap with { Collection = heap.Collection + 1, YoungAfter = leftYoung },
                "sweep" => heap with { OldStarted = heap.OldStarted + 1 },
                "swept" => heap with { Collection = heap.Collection + 1, OldEnded = heap.Collection + 1 },
                _ => heap,
            };
            heap = heap with { Allocated = heap.Allocated + allocate };
            Assert.True(crowded == collector.Crowded, run);
            if (collects is { } expected)
            {
                var count = collections;
                Assert.True(expected == collector.Collect(), run);
                Assert.Equal(count + (expected ? 1 : 0), collections);
            }
        }
    }
}
