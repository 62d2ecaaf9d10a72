/*
 * Drives an idle memory trimmer through scripted frames with a fake allocation counter and a fake
 * collect callback, so no real garbage collection is involved. Each run feeds its steps to one
 * trimmer in order, and what earlier steps allocated carries over to the later ones.
 */
using Campus.Ui.Raylib.Window;

namespace Campus.Desktop.Tests.Window;

public sealed class IdleMemoryTrimTests
{
    private const long MB = 1024 * 1024;

    /// <summary>Each step: bytes allocated before the frame, its unchanged-frame count, input, and whether it collects.</summary>
    public static TheoryData<string, (long Allocate, int Unchanged, bool Input, bool Collects)[]> Runs => new()
    {
        { "a busy stretch, then rest: one trim", [(10 * MB, 0, false, false), (0, 59, false, false), (0, 60, false, true), (0, 61, false, false), (0, 200, false, false)] },
        { "little allocated: never", [(3 * MB, 60, false, false), (0, 500, false, false)] },
        { "input holds it off", [(10 * MB, 60, true, false), (0, 90, true, false), (0, 91, false, true)] },
        { "allocations add up across rests", [(3 * MB, 60, false, false), (2 * MB, 70, false, true), (3 * MB, 80, false, false), (1 * MB, 90, false, true)] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Collects_once_at_rest_after_enough_was_allocated(string run, (long Allocate, int Unchanged, bool Input, bool Collects)[] steps)
    {
        // What the process allocated before the window existed counts towards the first trim.
        long allocated = 0;
        var collections = 0;
        var trim = new IdleMemoryTrim(() => allocated, () => collections++);
        foreach (var (allocate, unchanged, input, collects) in steps)
        {
            // The total only grows, so the steps count since the last trim: in the last run 3 + 2
            // = 5 MB collects, then 3 MB does not, and 3 + 1 = 4 MB does.
            allocated += allocate;
            var before = collections;
            Assert.Equal(collects, trim.AfterFrame(unchanged, input));
            Assert.True(collections == before + (collects ? 1 : 0), run);
        }
    }
}
