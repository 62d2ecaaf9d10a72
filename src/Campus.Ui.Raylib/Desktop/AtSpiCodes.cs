/*
 * Translates the toolkit's roles and states into the numbers and words sent on the accessibility
 * bus. Roles go through two parallel switches, one for the number and one for the name. States
 * share one table: StateSet reads its bit positions to pack a whole set of flags, and StateName
 * reads its words to name a single flag, as Emit does for state changes. Nothing here holds
 * changing state, so calls may come from different threads.
 */
using Campus.Ui.Accessibility;

namespace Campus.Ui.Raylib.Desktop;

/// <summary>The accessibility bus's numbers and words for the toolkit's roles and states.</summary>
internal static class AtSpiCodes
{
    public const uint LabelFor = 1;
    public const uint LabelledBy = 2;

    /// <summary>
    /// A role added here needs its name in RoleName too; one missing from both is reported as 67
    /// and "unknown".
    /// </summary>
    public static uint Role(AccessibleRole role) => role switch
    {
        AccessibleRole.Application => 75,
        AccessibleRole.Frame => 23,
        AccessibleRole.PushButton => 43,
        AccessibleRole.ToggleButton => 62,
        AccessibleRole.CheckBox => 7,
        AccessibleRole.Entry => 79,
        AccessibleRole.PasswordText => 40,
        AccessibleRole.Label => 29,
        AccessibleRole.Heading => 83,
        AccessibleRole.List => 31,
        AccessibleRole.ListItem => 32,
        AccessibleRole.PageTabList => 38,
        AccessibleRole.PageTab => 37,
        AccessibleRole.Dialog => 16,
        AccessibleRole.Panel => 39,
        AccessibleRole.Image => 27,
        AccessibleRole.ProgressBar => 42,
        AccessibleRole.RadioButton => 44,
        _ => 67,
    };

    public static string RoleName(AccessibleRole role) => role switch
    {
        AccessibleRole.Application => "application",
        AccessibleRole.Frame => "frame",
        AccessibleRole.PushButton => "push button",
        AccessibleRole.ToggleButton => "toggle button",
        AccessibleRole.CheckBox => "check box",
        AccessibleRole.Entry => "entry",
        AccessibleRole.PasswordText => "password text",
        AccessibleRole.Label => "label",
        AccessibleRole.Heading => "heading",
        AccessibleRole.List => "list",
        AccessibleRole.ListItem => "list item",
        AccessibleRole.PageTabList => "page tab list",
        AccessibleRole.PageTab => "page tab",
        AccessibleRole.Dialog => "dialog",
        AccessibleRole.Panel => "panel",
        AccessibleRole.Image => "image",
        AccessibleRole.ProgressBar => "progress bar",
        AccessibleRole.RadioButton => "radio button",
        _ => "unknown",
    };

    /// <summary>
    /// Bits count from 0 across both words, so they must stay below 64. Enabled has two rows and
    /// sets bits 8 and 24 together; row order matters to StateName, which stops at the first match
    /// and so gives "enabled".
    /// </summary>
    private static readonly (AccessibleStates State, int Bit, string Name)[] States =
    [
        (AccessibleStates.Active, 1, "active"),
        (AccessibleStates.Checked, 4, "checked"),
        (AccessibleStates.Editable, 7, "editable"),
        (AccessibleStates.Enabled, 8, "enabled"),
        (AccessibleStates.Focusable, 11, "focusable"),
        (AccessibleStates.Focused, 12, "focused"),
        (AccessibleStates.Modal, 16, "modal"),
        (AccessibleStates.MultiLine, 17, "multi-line"),
        (AccessibleStates.Pressed, 20, "pressed"),
        (AccessibleStates.Selectable, 22, "selectable"),
        (AccessibleStates.Selected, 23, "selected"),
        (AccessibleStates.Enabled, 24, "sensitive"),
        (AccessibleStates.Showing, 25, "showing"),
        (AccessibleStates.SingleLine, 26, "single-line"),
        (AccessibleStates.Visible, 30, "visible"),
        (AccessibleStates.Checkable, 41, "checkable"),
        (AccessibleStates.ReadOnly, 43, "read-only"),
    ];

    /// <summary>The state set as the bus sends it: two 32-bit words of bits.</summary>
    public static uint[] StateSet(AccessibleStates states)
    {
        var words = new uint[2];
        foreach (var (state, bit, _) in States)
        {
            // Each flag in the row must be present. The None test is needed because a zero mask
            // would match every set.
            if ((states & state) == state && state != AccessibleStates.None)
            {
                // Focused, bit 12, adds 4096 to word 0; Checkable, bit 41, lands in word 1 as bit
                // 9, adding 512.
                words[bit / 32] |= 1u << (bit % 32);
            }
        }

        return words;
    }

    /// <summary>
    /// Matches one flag exactly: a combination such as Checked with Focused, or a state without a
    /// row, gives an empty string.
    /// </summary>
    public static string StateName(AccessibleStates state)
    {
        foreach (var (s, _, name) in States)
        {
            if (s == state)
            {
                return name;
            }
        }

        return "";
    }
}
