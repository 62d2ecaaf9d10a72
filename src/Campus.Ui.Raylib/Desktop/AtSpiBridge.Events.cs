/*
 * Turns the differences between two accessibility snapshots into signals on the accessibility bus.
 * SendEventsAsync diffs each published pair and calls Emit once per event, in diff order. Emit
 * picks the interface, member, detail string, two integers and a writer for the variant. Signal
 * then packs them into one message sent from the path of the element the event concerns.
 */
using Campus.Ui.Accessibility;
using Tmds.DBus.Protocol;

namespace Campus.Ui.Raylib.Desktop;

public sealed partial class AtSpiBridge
{
    private const string EventObject = "org.a11y.atspi.Event.Object";

    /// <summary>
    /// An event kind without a case sends nothing. Only the window events read the after snapshot,
    /// for the root's name.
    /// </summary>
    private void Emit(DBusConnection connection, AccessibleSnapshot after, AccessibleSnapshot before, AccessibleEvent e)
    {
        switch (e.Kind)
        {
            case AccessibleEventKind.Focused:
                Signal(connection, e.Id, "org.a11y.atspi.Event.Focus", "Focus", "", 0, 0, (ref MessageWriter w) => w.WriteVariantInt32(0));
                break;
            case AccessibleEventKind.StateChanged:
                // The first integer carries the new value: Checked turned on goes out as
                // "checked", 1, 0.
                Signal(connection, e.Id, EventObject, "StateChanged", AtSpiCodes.StateName(e.State), e.On ? 1 : 0, 0, (ref MessageWriter w) => w.WriteVariantInt32(0));
                break;
            case AccessibleEventKind.ChildAdded or AccessibleEventKind.ChildRemoved:
                Signal(connection, e.Id, EventObject, "ChildrenChanged", e.Kind == AccessibleEventKind.ChildAdded ? "add" : "remove", e.Index, 0, (ref MessageWriter w) =>
                {
                    // A variant is its signature followed by its value, so this must match what
                    // WriteRef writes next.
                    w.WriteSignature("(so)");
                    WriteRef(ref w, e.Other);
                });
                break;
            case AccessibleEventKind.TextInserted or AccessibleEventKind.TextRemoved:
                Signal(connection, e.Id, EventObject, "TextChanged", e.Kind == AccessibleEventKind.TextInserted ? "insert" : "delete", e.Index, e.Text.Length, (ref MessageWriter w) => w.WriteVariantString(e.Text));
                break;
            case AccessibleEventKind.CaretMoved:
                Signal(connection, e.Id, EventObject, "TextCaretMoved", "", e.Index, 0, (ref MessageWriter w) => w.WriteVariantInt32(0));
                break;
            case AccessibleEventKind.NameChanged:
                Signal(connection, e.Id, EventObject, "PropertyChange", "accessible-name", 0, 0, (ref MessageWriter w) => w.WriteVariantString(e.Text));
                break;
            case AccessibleEventKind.Announcement:
                // Polite: it waits for what is being read to end.
                Signal(connection, e.Id, EventObject, "Announcement", "", 1, 0, (ref MessageWriter w) => w.WriteVariantString(e.Text));
                break;
            case AccessibleEventKind.WindowActivated or AccessibleEventKind.WindowDeactivated:
                Signal(connection, e.Id, "org.a11y.atspi.Event.Window", e.Kind == AccessibleEventKind.WindowActivated ? "Activate" : "Deactivate", "", 0, 0, (ref MessageWriter w) => w.WriteVariantString(after.Root.Name));
                break;
        }

        _ = before;
    }

    private static void Signal(DBusConnection connection, int id, string iface, string member, string detail, int detail1, int detail2, AtSpiBodyWriter anyData)
    {
        var w = connection.GetMessageWriter();
        // The body must follow this signature in order: string, two integers, one variant, one
        // dictionary. With no destination, the signal is broadcast.
        w.WriteSignalHeader(destination: null, path: PathOf(id), @interface: iface, member: member, signature: "siiva{sv}");
        w.WriteString(detail);
        w.WriteInt32(detail1);
        w.WriteInt32(detail2);
        // The callback must write exactly one complete variant, signature included.
        anyData(ref w);
        // Starting and ending at once writes an empty dictionary, which the signature still
        // requires.
        w.WriteDictionaryEnd(w.WriteDictionaryStart());
        connection.TrySendMessage(w.CreateMessage());
        // Disposed by hand, since a using variable can't be passed by ref to the callback.
        w.Dispose();
    }
}
