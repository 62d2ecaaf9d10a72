/*
 * Checks which events AccessibleDiff.Between reports for two snapshots of a small tree, and in
 * which order. Item, Snap and Said build the snapshots, Cases pairs them with the expected events
 * as text, and the theory turns the real events into the same text through Describe before
 * comparing. The trees are flat: a frame with id 0 and the given items as its children.
 */
using Campus.Ui.Accessibility;

namespace Campus.Ui.Tests.Accessibility;

/// <summary>What a screen reader hears between two frames of the tree.</summary>
public sealed class AccessibleDiffTests
{
    /// <summary>
    /// The states an item has unless a case says otherwise, so a case names only the state it is
    /// about.
    /// </summary>
    private const AccessibleStates Shown = AccessibleStates.Showing | AccessibleStates.Visible | AccessibleStates.Enabled;

    /// <summary>
    /// Id 0 becomes the frame, with parent -1; any other id becomes a button whose parent is 0.
    /// </summary>
    private static AccessibleItem Item(int id, string name = "", AccessibleStates states = Shown, string? text = null, int caret = 0, bool live = false, params int[] children) =>
        new() { Id = id, ParentId = id == 0 ? -1 : 0, Role = id == 0 ? AccessibleRole.Frame : AccessibleRole.PushButton, Name = name, States = states, Text = text, Caret = caret, Live = live, Children = children };

    private static AccessibleSnapshot Snap(int focused, AccessibleStates frame, params AccessibleItem[] items) => Said([], focused, frame, items);

    /// <summary>
    /// Announcements are what the app itself asks to have said, apart from live items; they are
    /// expected on the frame, id 0. A focused value of -1 matches no item.
    /// </summary>
    private static AccessibleSnapshot Said(string[] announcements, int focused, AccessibleStates frame, params AccessibleItem[] items)
    {
        // Ids have to be unique within a frame, as ToDictionary throws on a repeated key.
        var all = items.ToDictionary(i => i.Id);
        // Children keep the order of the arguments, and that order gives the indexes in the child
        // events.
        all[0] = Item(0, "Campus", frame, children: [.. items.Select(i => i.Id)]);
        return new AccessibleSnapshot(all, focused, 1, default, announcements);
    }

    /// <summary>
    /// For the frame only: losing this flag is expected as WindowDeactivated and not as a
    /// StateChanged.
    /// </summary>
    private static readonly AccessibleStates Active = Shown | AccessibleStates.Active;

    /// <summary>
    /// Each row holds a name, the frame before, the frame after and the events in order. Text edits
    /// are the part between the common start and end: "abcdef" to "abXf" shares "ab" and "f", so
    /// 'cde' is removed at 2 and 'X' inserted at 2, then the caret moves. Removals come before
    /// additions, and announcements come last, so that speech follows the focus change. An item
    /// that is gone gets no "Focused off".
    /// </summary>
    public static TheoryData<string, AccessibleSnapshot, AccessibleSnapshot, string[]> Cases => new()
    {
        {
            "focus moves",
            Snap(1, Active, Item(1, "Back"), Item(2, "Sign in")),
            Snap(2, Active, Item(1, "Back"), Item(2, "Sign in")),
            ["StateChanged 1 Focused off", "StateChanged 2 Focused on", "Focused 2"]
        },
        {
            "a toggle is checked",
            Snap(-1, Active, Item(1, "Remember me")),
            Snap(-1, Active, Item(1, "Remember me", Shown | AccessibleStates.Checked)),
            ["StateChanged 1 Checked on"]
        },
        {
            "a card is built and another cleared",
            Snap(-1, Active, Item(1, "Math")),
            Snap(-1, Active, Item(2, "Art")),
            ["ChildRemoved 0 at 0 child 1", "ChildAdded 0 at 0 child 2"]
        },
        {
            "text typed in the middle, the caret after it",
            Snap(-1, Active, Item(1, "Phone", text: "+38050", caret: 3)),
            Snap(-1, Active, Item(1, "Phone", text: "+38 050", caret: 4)),
            ["TextInserted 1 at 3 ' '", "CaretMoved 1 at 4"]
        },
        {
            "a selection replaced",
            Snap(-1, Active, Item(1, "Phone", text: "abcdef", caret: 4)),
            Snap(-1, Active, Item(1, "Phone", text: "abXf", caret: 3)),
            ["TextRemoved 1 at 2 'cde'", "TextInserted 1 at 2 'X'", "CaretMoved 1 at 3"]
        },
        {
            "a live banner appears",
            Snap(-1, Active),
            Snap(-1, Active, Item(1, "Can't reach the server", live: true)),
            ["ChildAdded 0 at 0 child 1", "Announcement 1 'Can't reach the server'"]
        },
        {
            "a live line changes its text",
            Snap(-1, Active, Item(1, "Updated 10:00", live: true)),
            Snap(-1, Active, Item(1, "Updated 10:05", live: true)),
            ["NameChanged 1 'Updated 10:05'", "Announcement 1 'Updated 10:05'"]
        },
        {
            // Hidden nodes are not in the tree at all; one scrolled out of view is, and still speaks.
            "a live line scrolled out of view",
            Snap(-1, Active),
            Snap(-1, Active, Item(1, "Updated 10:00", AccessibleStates.Visible, live: true)),
            ["ChildAdded 0 at 0 child 1", "Announcement 1 'Updated 10:00'"]
        },
        {
            "a live line scrolled into view says nothing again",
            Snap(-1, Active, Item(1, "Updated 10:00", AccessibleStates.Visible | AccessibleStates.Enabled, live: true)),
            Snap(-1, Active, Item(1, "Updated 10:00", live: true)),
            ["StateChanged 1 Showing on"]
        },
        {
            "a live region going away says nothing",
            Snap(-1, Active, Item(1, "Can't reach the server", live: true)),
            Snap(-1, Active),
            ["ChildRemoved 0 at 0 child 1"]
        },
        {
            // A card rebuilt under the focus after a check-in: the result is said after the focus moved.
            "a result the app says while the focus moves to a rebuilt card",
            Snap(1, Active, Item(1, "Check in")),
            Said(["Checked in"], 2, Active, Item(2, "Check in")),
            ["ChildRemoved 0 at 0 child 1", "ChildAdded 0 at 0 child 2", "StateChanged 2 Focused on", "Focused 2", "Announcement 0 'Checked in'"]
        },
        {
            "two results in one frame, in the order asked",
            Snap(-1, Active),
            Said(["Checked in", "Check-in closed"], -1, Active),
            ["Announcement 0 'Checked in'", "Announcement 0 'Check-in closed'"]
        },
        {
            "the window loses and gets the focus",
            Snap(-1, Active, Item(1, "Back")),
            Snap(-1, Shown, Item(1, "Back")),
            ["WindowDeactivated 0"]
        },
    };

    /// <summary>
    /// The whole sequence is compared, so an extra, missing or reordered event fails the case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_events_between_two_frames_are_the_changes_a_listener_needs(string change, AccessibleSnapshot before, AccessibleSnapshot after, string[] expected)
    {
        var heard = AccessibleDiff.Between(before, after).Select(Describe).ToArray();

        // The message lists what was heard, which a plain comparison of arrays would not show
        // beside the name of the case.
        Assert.True(expected.SequenceEqual(heard), $"{change}: {string.Join("; ", heard)}");
    }

    /// <summary>
    /// Writes only the fields that matter for a kind, so others aren't checked. A child added to
    /// the frame reads "ChildAdded 0 at 0 child 2": parent, index, child. Kinds with nothing but an
    /// id, such as Focused, take the last arm. A change of wording here has to be made in Cases as
    /// well.
    /// </summary>
    private static string Describe(AccessibleEvent e) => e.Kind switch
    {
        AccessibleEventKind.StateChanged => $"StateChanged {e.Id} {e.State} {(e.On ? "on" : "off")}",
        AccessibleEventKind.ChildAdded or AccessibleEventKind.ChildRemoved => $"{e.Kind} {e.Id} at {e.Index} child {e.Other}",
        AccessibleEventKind.TextInserted or AccessibleEventKind.TextRemoved => $"{e.Kind} {e.Id} at {e.Index} '{e.Text}'",
        AccessibleEventKind.CaretMoved => $"CaretMoved {e.Id} at {e.Index}",
        AccessibleEventKind.NameChanged or AccessibleEventKind.Announcement => $"{e.Kind} {e.Id} '{e.Text}'",
        _ => $"{e.Kind} {e.Id}",
    };
}
