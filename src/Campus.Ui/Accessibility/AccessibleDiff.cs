/*
 * Compares two snapshots by element id and lists the changes in the order a reader should hear
 * them. Between tells window activation first, then walks the newer tree for child, state, name
 * and text changes, then adds focus moves and the app's announcements. Children and TextChange
 * append to the same list, so their place in the walk fixes the order of their events. The class
 * keeps no state between calls and only reads the snapshots.
 */
namespace Campus.Ui.Accessibility;

/// <summary>
/// The events between two snapshots: what a screen reader would have heard had it watched the frames
/// that led from one to the other. Worked out on the bus's side, so the frame only publishes.
/// </summary>
public static class AccessibleDiff
{
    /// <summary>States whose change is told as it happens; the others are read when asked.</summary>
    private static readonly AccessibleStates[] Told =
        [AccessibleStates.Checked, AccessibleStates.Selected, AccessibleStates.Showing, AccessibleStates.Enabled, AccessibleStates.Pressed, AccessibleStates.Active];

    public static List<AccessibleEvent> Between(AccessibleSnapshot before, AccessibleSnapshot after)
    {
        var events = new List<AccessibleEvent>();
        var window = after.Root.Has(AccessibleStates.Active);
        if (window != before.Root.Has(AccessibleStates.Active))
        {
            events.Add(new AccessibleEvent(window ? AccessibleEventKind.WindowActivated : AccessibleEventKind.WindowDeactivated, AccessibleSnapshot.FrameId));
        }

        foreach (var item in after.Walk())
        {
            // Elements that are gone never come up in this walk; their loss is told by
            // ChildRemoved on a surviving parent.
            var old = before.Get(item.Id);
            // A live region speaks once it is drawn, scrolled into view or not: the profile opens scrolled
            // down to today's lessons, past the header's "Updated" line, and that line matters most then.
            if (old == null)
            {
                if (item.Live && item.Name.Length > 0)
                {
                    events.Add(new AccessibleEvent(AccessibleEventKind.Announcement, item.Id, Text: item.Name));
                }

                // A new element has nothing to compare with, and ChildAdded on its surviving
                // parent covers it and what is under it.
                continue;
            }

            Children(old, item, events);
            foreach (var state in Told)
            {
                var on = item.Has(state);
                // The frame is left out because its Active change was already told as
                // WindowActivated or WindowDeactivated.
                if (on != old.Has(state) && item.Id != AccessibleSnapshot.FrameId)
                {
                    events.Add(new AccessibleEvent(AccessibleEventKind.StateChanged, item.Id, state, on));
                }
            }

            if (!string.Equals(old.Name, item.Name, StringComparison.Ordinal))
            {
                events.Add(new AccessibleEvent(AccessibleEventKind.NameChanged, item.Id, Text: item.Name));
                if (item.Live && item.Name.Length > 0)
                {
                    events.Add(new AccessibleEvent(AccessibleEventKind.Announcement, item.Id, Text: item.Name));
                }
            }

            TextChange(old, item, events);
        }

        if (after.FocusedId != before.FocusedId)
        {
            // Focus loss is told only for an element that still exists; one that left the tree has
            // no id a reader could look up.
            if (before.FocusedId >= 0 && after.Get(before.FocusedId) != null)
            {
                events.Add(new AccessibleEvent(AccessibleEventKind.StateChanged, before.FocusedId, AccessibleStates.Focused, false));
            }

            if (after.FocusedId >= 0)
            {
                events.Add(new AccessibleEvent(AccessibleEventKind.StateChanged, after.FocusedId, AccessibleStates.Focused, true));
                events.Add(new AccessibleEvent(AccessibleEventKind.Focused, after.FocusedId));
            }
        }

        // Said after what the frame's changes bring (a focus moved onto a rebuilt card), as a polite reader would.
        if (!ReferenceEquals(before, after))
        {
            // Comparing a snapshot with itself must give no events, and its announcements would
            // otherwise be said again.
            foreach (var text in after.Announcements)
            {
                events.Add(new AccessibleEvent(AccessibleEventKind.Announcement, AccessibleSnapshot.FrameId, Text: text));
            }
        }

        return events;
    }

    /// <summary>
    /// Compares by membership, so children that only changed places give no events.
    /// </summary>
    private static void Children(AccessibleItem old, AccessibleItem item, List<AccessibleEvent> events)
    {
        if (old.Children.SequenceEqual(item.Children))
        {
            return;
        }

        var now = new HashSet<int>(item.Children);
        // Removals run from the end so that each index still holds when the earlier events are
        // applied in turn: from [4, 5, 6] to [4], 6 goes at index 2, then 5 at index 1.
        for (var i = old.Children.Count - 1; i >= 0; i--)
        {
            if (!now.Contains(old.Children[i]))
            {
                events.Add(new AccessibleEvent(AccessibleEventKind.ChildRemoved, item.Id, Index: i, Other: old.Children[i]));
            }
        }

        var was = new HashSet<int>(old.Children);
        // Additions run forward with indices into the new list, so each place exists once the ones
        // before it are filled.
        for (var i = 0; i < item.Children.Count; i++)
        {
            if (!was.Contains(item.Children[i]))
            {
                events.Add(new AccessibleEvent(AccessibleEventKind.ChildAdded, item.Id, Index: i, Other: item.Children[i]));
            }
        }

    }

    private static void TextChange(AccessibleItem old, AccessibleItem item, List<AccessibleEvent> events)
    {
        // Null means the element has no text to read, so a caret change is not told either.
        if (item.Text is not { } now || old.Text is not { } was)
        {
            return;
        }

        if (!string.Equals(was, now, StringComparison.Ordinal))
        {
            // Trims the common start, then the common end, and reports what is left between as one
            // edit. From "cat" to "cart", start stops at 2 and the shared "t" leaves endWas 2 and
            // endNow 3: nothing removed, "r" inserted at 2.
            var start = 0;
            while (start < was.Length && start < now.Length && was[start] == now[start])
            {
                start++;
            }

            var endWas = was.Length;
            var endNow = now.Length;
            // Stopping at start keeps the two trims from overlapping: "aa" to "aaa" gives start 2
            // and one "a" inserted at 2, not a negative range.
            while (endWas > start && endNow > start && was[endWas - 1] == now[endNow - 1])
            {
                endWas--;
                endNow--;
            }

            if (endWas > start)
            {
                events.Add(new AccessibleEvent(AccessibleEventKind.TextRemoved, item.Id, Index: start, Text: was[start..endWas]));
            }

            if (endNow > start)
            {
                events.Add(new AccessibleEvent(AccessibleEventKind.TextInserted, item.Id, Index: start, Text: now[start..endNow]));
            }
        }

        if (old.Caret != item.Caret)
        {
            events.Add(new AccessibleEvent(AccessibleEventKind.CaretMoved, item.Id, Index: item.Caret));
        }
    }
}
