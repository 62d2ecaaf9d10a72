/*
 * Answers the calls that assistive tools send over D-Bus under the AT-SPI interfaces, describing
 * the interface's elements from an AccessibleSnapshot. A message is first reduced to a Call by
 * ReadArguments; a Call whose Acts is true goes through Act, which posts it to the frame thread
 * and yields a bool. Answer then writes the reply: a bool from Act is sent as it is, and other
 * calls are resolved from object path to element id and handed to one method per interface.
 * Property reads take their own way through Properties and PropertiesOf, whatever the element.
 * IdOf and PathOf must stay inverses, since clients send back the paths they were given.
 */
using System.Globalization;
using Campus.Ui.Accessibility;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Input;
using Tmds.DBus.Protocol;

namespace Campus.Ui.Raylib.Desktop;

public sealed partial class AtSpiBridge
{
    /// <summary>
    /// The id standing for the application itself, which has no item in the snapshot. It is
    /// negative so that it can't meet an element id read from a path, and differs from -1, which
    /// means no element; code that tests for negative ids has to rule this one out first.
    /// </summary>
    private const int AppId = -2;
    /// <summary>
    /// These names serve both ways: they are matched against the interface of an incoming call and
    /// sent out by GetInterfaces, so a changed spelling breaks the dispatch and the advertisement
    /// together.
    /// </summary>
    private const string IAccessible = "org.a11y.atspi.Accessible";
    private const string IApplication = "org.a11y.atspi.Application";
    private const string IComponent = "org.a11y.atspi.Component";
    private const string IAction = "org.a11y.atspi.Action";
    private const string IText = "org.a11y.atspi.Text";
    private const string IEditableText = "org.a11y.atspi.EditableText";
    private const string IValue = "org.a11y.atspi.Value";
    private const string ISelection = "org.a11y.atspi.Selection";
    private const string IProperties = "org.freedesktop.DBus.Properties";

    /// <summary>One question from the bus, read off its message before the message goes back to the connection.</summary>
    private sealed record Call(string Path, string Interface, string Member, string Signature, object[] Args)
    {
        /// <summary>Whether it changes the app, so it runs on the frame thread.</summary>
        public bool Acts => (Interface, Member) is (IAction, "DoAction") or (IComponent, "GrabFocus") or (IEditableText, _) or (IText, "SetCaretOffset")
            or (ISelection, "SelectChild" or "DeselectChild" or "DeselectSelectedChild" or "ClearSelection");

        /// <summary>
        /// Takes signed and unsigned arguments alike, because AT-SPI sends offsets as int but
        /// coordinate and boundary types as uint. A missing argument or one of another type reads
        /// as 0, so callers can't tell it from a real 0; a uint above int.MaxValue wraps to a
        /// negative number.
        /// </summary>
        public int Int(int i) => Args.Length > i && Args[i] is int v ? v : Args.Length > i && Args[i] is uint u ? (int)u : 0;

        /// <summary>
        /// A missing or non-string argument reads as empty, so a malformed property call ends in an
        /// unknown-property error instead of an exception.
        /// </summary>
        public string Str(int i) => Args.Length > i && Args[i] is string s ? s : "";
    }

    /// <summary>
    /// Reads the arguments in signature order into boxed values, which outlive the message. For
    /// example "iiu" gives two ints and a uint, while "ssv" gives the two strings and stops at the
    /// variant.
    /// </summary>
    private static object[] ReadArguments(Message message)
    {
        var signature = message.SignatureAsString ?? "";
        // Arrays and structs aren't unpacked: a signature holding either gives no arguments at
        // all, even for simple ones before it, and Int and Str then fall back to 0 and empty.
        if (signature.Length == 0 || signature.Contains('(', StringComparison.Ordinal) || signature.Contains('a', StringComparison.Ordinal))
        {
            return [];
        }

        var reader = message.GetBodyReader();
        var args = new List<object>();
        foreach (var type in signature)
        {
            switch (type)
            {
                case 'i': args.Add(reader.ReadInt32()); break;
                case 'u': args.Add(reader.ReadUInt32()); break;
                case 's': args.Add(reader.ReadString()); break;
                case 'b': args.Add(reader.ReadBool()); break;
                // Widened to int so that Int finds it; a boxed short would match neither of its
                // type tests and read as 0.
                case 'n': args.Add((int)reader.ReadInt16()); break;
                // The body has no markers between values, so a type that isn't read can't be
                // skipped either: going on would take the next value from the wrong position. What
                // was read so far is kept.
                default: return [.. args];
            }
        }

        return [.. args];
    }

    /// <summary>
    /// Turns an object path into an id: the root gives AppId, Prefix followed by "/42" gives 42,
    /// and anything else gives -1. NumberStyles.None refuses signs and spaces, so no path can spell
    /// a negative id and pass for AppId; a number too large for an int also gives -1.
    /// </summary>
    private static int IdOf(string path)
    {
        if (path == RootPath)
        {
            return AppId;
        }

        return path.StartsWith(Prefix + "/", StringComparison.Ordinal) && int.TryParse(path.AsSpan(Prefix.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : -1;
    }

    /// <summary>
    /// The inverse of IdOf. AppId is tested before the sign, as it is negative too and would
    /// otherwise become the null path.
    /// </summary>
    private static string PathOf(int id) => id == AppId ? RootPath : id < 0 ? NullPath : Prefix + "/" + id.ToString(CultureInfo.InvariantCulture);

    private string Name => _connection?.UniqueName ?? "";

    /// <summary>
    /// The acted argument is the outcome of a call that has already run through Act, and null for a
    /// call that only asks. The order of the tests matters: no-reply, cache and acted calls are
    /// settled before the path has to name a living element.
    /// </summary>
    private void Answer(MethodContext context, Call call, AccessibleSnapshot snapshot, object? acted = null)
    {
        // By now an action has already run, so a caller that wants no reply loses nothing.
        // Property calls pass on because Properties makes this check itself for Set.
        if (context.NoReplyExpected && call.Interface != IProperties)
        {
            return;
        }

        if (call.Path == "/org/a11y/atspi/cache")
        {
            // Nothing is pushed into a client's cache: it asks, and the snapshot answers.
            var w = context.CreateReplyWriter("a((so)(so)(so)iiassusau)");
            // Starting and at once ending the array writes a valid empty list, which matches the
            // long signature without any struct being written.
            w.WriteArrayEnd(w.WriteArrayStart(DBusType.Struct));
            context.Reply(w.CreateMessage());
            return;
        }

        // An action's element may be gone once it ran (a button that closed its screen): the answer stands.
        if (acted is bool done)
        {
            Reply(context, "b", (ref MessageWriter w) => w.WriteBool(done));
            return;
        }

        var id = IdOf(call.Path);
        var item = id == AppId ? null : snapshot.Get(id);
        // Past this point item is null for the application only, which is what makes the
        // null-forgiving uses of item further down hold.
        if (id != AppId && item == null)
        {
            context.ReplyError("org.freedesktop.DBus.Error.UnknownObject", $"no element at {call.Path}");
            return;
        }

        if (call.Interface == IProperties)
        {
            Properties(context, call, snapshot, id, item);
            return;
        }

        // The interface isn't looked at for the root: Application decides by member name alone.
        if (id == AppId)
        {
            Application(context, call, snapshot);
            return;
        }

        var handled = call.Interface switch
        {
            IAccessible => Accessible(context, call, snapshot, item!),
            IComponent => Component(context, call, snapshot, item!),
            IAction => ActionInfo(context, call, item!),
            IText => Text(context, call, item!),
            ISelection => Selection(context, call, snapshot, item!),
            _ => false,
        };
        // A false from a handler means it wrote no reply, so the error is the one answer the
        // caller gets; a handler that replied must return true, or the call would be answered
        // twice. IValue has no handler, as it is served through properties only.
        if (!handled)
        {
            context.ReplyUnknownMethodError();
        }
    }

    /// <summary>
    /// The signature must describe exactly what the body writes, in the same order, since the
    /// client decodes by it. The writer is passed by reference so that what the body wrote is still
    /// in it when the message is made.
    /// </summary>
    private static void Reply(MethodContext context, string signature, AtSpiBodyWriter body)
    {
        var w = context.CreateReplyWriter(signature);
        body(ref w);
        context.Reply(w.CreateMessage());
    }

    /// <summary>
    /// Writes the "(so)" pair that AT-SPI uses to point at an object: bus name and path. Id 7 gives
    /// our own name and Prefix plus "/7"; -1 gives an empty name and the null path, the form of a
    /// null reference. The application keeps its name although its id is negative.
    /// </summary>
    private void WriteRef(ref MessageWriter w, int id)
    {
        w.WriteStructureStart();
        w.WriteString(id < 0 && id != AppId ? "" : Name);
        w.WriteObjectPath(PathOf(id));
    }

    /// <summary>
    /// Writes one "(ua(so))" entry: the relation's code, then its targets. It belongs inside an
    /// outer array that the caller has started and will end.
    /// </summary>
    private void WriteRelation(ref MessageWriter w, uint type, IReadOnlyList<int> targets)
    {
        w.WriteStructureStart();
        w.WriteUInt32(type);
        var list = w.WriteArrayStart(DBusType.Struct);
        foreach (var target in targets)
        {
            WriteRef(ref w, target);
        }

        w.WriteArrayEnd(list);
    }

    /// <summary>
    /// Answers for the root object, whose single child is the frame. Unlike the element handlers it
    /// returns nothing and sends the unknown-method error itself, as Answer leaves straight after
    /// it.
    /// </summary>
    private void Application(MethodContext context, Call call, AccessibleSnapshot snapshot)
    {
        switch (call.Member)
        {
            case "GetChildAtIndex":
                // Index 0 is the frame and any other index gives a null reference, not an error.
                Reply(context, "(so)", (ref MessageWriter w) => WriteRef(ref w, call.Int(0) == 0 ? AccessibleSnapshot.FrameId : -1));
                break;
            case "GetChildren":
                Reply(context, "a(so)", (ref MessageWriter w) =>
                {
                    var a = w.WriteArrayStart(DBusType.Struct);
                    WriteRef(ref w, AccessibleSnapshot.FrameId);
                    w.WriteArrayEnd(a);
                });
                break;
            case "GetIndexInParent":
                Reply(context, "i", (ref MessageWriter w) => w.WriteInt32(0));
                break;
            case "GetRole":
                Reply(context, "u", (ref MessageWriter w) => w.WriteUInt32(AtSpiCodes.Role(AccessibleRole.Application)));
                break;
            case "GetRoleName" or "GetLocalizedRoleName":
                Reply(context, "s", (ref MessageWriter w) => w.WriteString("application"));
                break;
            case "GetState":
                Reply(context, "au", (ref MessageWriter w) => w.WriteArray(AtSpiCodes.StateSet(AccessibleStates.None)));
                break;
            case "GetAttributes":
                Reply(context, "a{ss}", (ref MessageWriter w) => WriteAttributes(ref w, null));
                break;
            case "GetApplication":
                Reply(context, "(so)", (ref MessageWriter w) => WriteRef(ref w, AppId));
                break;
            case "GetRelationSet":
                Reply(context, "a(ua(so))", (ref MessageWriter w) => w.WriteArrayEnd(w.WriteArrayStart(DBusType.Struct)));
                break;
            case "GetInterfaces":
                Reply(context, "as", (ref MessageWriter w) => w.WriteArray(new[] { IAccessible, IApplication }));
                break;
            case "GetLocale":
                // .NET writes a culture as "en-US" while the locale form expected here is "en_US",
                // hence the replaced dash; PropertiesOf does the same for the Locale property, and
                // the two should stay equal.
                Reply(context, "s", (ref MessageWriter w) => w.WriteString(CultureInfo.CurrentUICulture.Name.Replace('-', '_')));
                break;
            case "GetApplicationBusAddress":
                Reply(context, "s", (ref MessageWriter w) => w.WriteString(""));
                break;
            default:
                _ = snapshot;
                context.ReplyUnknownMethodError();
                break;
        }
    }

    private bool Accessible(MethodContext context, Call call, AccessibleSnapshot snapshot, AccessibleItem item)
    {
        switch (call.Member)
        {
            case "GetChildAtIndex":
                var index = call.Int(0);
                // An index outside the children gives a null reference, not an error, so a client
                // that counts past the end gets a readable answer.
                Reply(context, "(so)", (ref MessageWriter w) => WriteRef(ref w, index >= 0 && index < item.Children.Count ? item.Children[index] : -1));
                return true;
            case "GetChildren":
                Reply(context, "a(so)", (ref MessageWriter w) =>
                {
                    var a = w.WriteArrayStart(DBusType.Struct);
                    foreach (var child in item.Children)
                    {
                        WriteRef(ref w, child);
                    }

                    w.WriteArrayEnd(a);
                });
                return true;
            case "GetIndexInParent":
                // The frame is the application's only child, so its index is fixed at 0 to agree
                // with Application's GetChildAtIndex, whatever the snapshot holds.
                Reply(context, "i", (ref MessageWriter w) => w.WriteInt32(item.Id == AccessibleSnapshot.FrameId ? 0 : item.IndexInParent));
                return true;
            case "GetRole":
                Reply(context, "u", (ref MessageWriter w) => w.WriteUInt32(AtSpiCodes.Role(item.Role)));
                return true;
            case "GetRoleName" or "GetLocalizedRoleName":
                Reply(context, "s", (ref MessageWriter w) => w.WriteString(AtSpiCodes.RoleName(item.Role)));
                return true;
            case "GetState":
                Reply(context, "au", (ref MessageWriter w) => w.WriteArray(AtSpiCodes.StateSet(item.States)));
                return true;
            case "GetAttributes":
                Reply(context, "a{ss}", (ref MessageWriter w) => WriteAttributes(ref w, item));
                return true;
            case "GetApplication":
                Reply(context, "(so)", (ref MessageWriter w) => WriteRef(ref w, AppId));
                return true;
            case "GetRelationSet":
                Reply(context, "a(ua(so))", (ref MessageWriter w) =>
                {
                    var set = w.WriteArrayStart(DBusType.Struct);
                    // A negative LabelledBy means no label. Both relations may be written, one
                    // entry each; an element with neither gives an empty array.
                    if (item.LabelledBy >= 0)
                    {
                        WriteRelation(ref w, AtSpiCodes.LabelledBy, [item.LabelledBy]);
                    }

                    if (item.LabelFor.Count > 0)
                    {
                        WriteRelation(ref w, AtSpiCodes.LabelFor, item.LabelFor);
                    }

                    w.WriteArrayEnd(set);
                });
                return true;
            case "GetInterfaces":
                Reply(context, "as", (ref MessageWriter w) => w.WriteArray(InterfacesOf(item)));
                return true;
            default:
                _ = snapshot;
                return false;
        }
    }

    /// <summary>
    /// The list follows the data the item carries, and a client decides by it which interfaces to
    /// ask. Adding an interface here therefore needs a handler in Answer or a case in PropertiesOf
    /// as well.
    /// </summary>
    private static string[] InterfacesOf(AccessibleItem item)
    {
        var list = new List<string> { IAccessible, IComponent };
        if (item.Action != null)
        {
            list.Add(IAction);
        }

        // Text and editable text are offered together for anything with text, even an empty
        // string; whether an edit is accepted is decided in Act, where the input must be
        // interactable and not read-only.
        if (item.Text != null)
        {
            list.Add(IText);
            list.Add(IEditableText);
        }

        if (item.Value != null)
        {
            list.Add(IValue);
        }

        if (item.ChoosesChildren)
        {
            list.Add(ISelection);
        }

        return [.. list];
    }

    /// <summary>
    /// The toolkit entry is always written. The application passes null for item, which fails both
    /// patterns below and leaves that entry alone.
    /// </summary>
    private static void WriteAttributes(ref MessageWriter w, AccessibleItem? item)
    {
        var d = w.WriteDictionaryStart();
        w.WriteDictionaryEntryStart();
        w.WriteString("toolkit");
        w.WriteString("Campus.Ui");
        if (item is { NodeName.Length: > 0 })
        {
            w.WriteDictionaryEntryStart();
            w.WriteString("id");
            w.WriteString(item.NodeName);
        }

        // Live regions carry both attributes: "live" for the element itself and "container-live"
        // for clients that look for the region a change falls in.
        if (item is { Live: true })
        {
            w.WriteDictionaryEntryStart();
            w.WriteString("live");
            w.WriteString("polite");
            w.WriteDictionaryEntryStart();
            w.WriteString("container-live");
            w.WriteString("polite");
        }

        w.WriteDictionaryEnd(d);
    }

    /// <summary>
    /// Handles Get, GetAll and Set for the application and elements alike. Get is answered from the
    /// same list as GetAll, so a property added to PropertiesOf shows up in both.
    /// </summary>
    private void Properties(MethodContext context, Call call, AccessibleSnapshot snapshot, int id, AccessibleItem? item)
    {
        if (call.Member == "Set")
        {
            // The one property a client sets is the application's id; it has no use here.
            if (!context.NoReplyExpected)
            {
                // An empty signature needs an empty body: the caller gets its confirmation, and
                // the value it sent is dropped.
                Reply(context, "", (ref MessageWriter _) => { });
            }

            return;
        }

        var values = PropertiesOf(call.Str(0), snapshot, id, item);
        if (call.Member == "GetAll")
        {
            Reply(context, "a{sv}", (ref MessageWriter w) => w.WriteDictionary(values));
            return;
        }

        var name = call.Str(1);
        foreach (var (key, value) in values)
        {
            if (key == name)
            {
                Reply(context, "v", (ref MessageWriter w) => w.WriteVariant(value));
                return;
            }
        }

        context.ReplyError("org.freedesktop.DBus.Error.UnknownProperty", $"no property {name}");
    }

    /// <summary>
    /// An interface that is unknown, or that the element doesn't support, gives an empty list:
    /// GetAll then answers with an empty dictionary and Get with an unknown-property error.
    /// </summary>
    private List<KeyValuePair<string, VariantValue>> PropertiesOf(string iface, AccessibleSnapshot snapshot, int id, AccessibleItem? item)
    {
        var p = new List<KeyValuePair<string, VariantValue>>();
        void Add(string key, VariantValue value) => p.Add(new(key, value));
        // The -3 is known only inside this method and marks the desktop, whose name and path come
        // from fields and not from our own connection. It must be tested before the other negative
        // ids, as PathOf would turn it into the null path.
        VariantValue Ref(int target) => VariantValue.Struct(VariantValue.String(target == -3 ? _desktopName : target < 0 && target != AppId ? "" : Name), VariantValue.ObjectPath(new ObjectPath(target == -3 ? _desktopPath : PathOf(target))));
        switch (iface)
        {
            case IAccessible:
                Add("Name", VariantValue.String(id == AppId ? "Campus" : item!.Name));
                Add("Description", VariantValue.String(item?.Description ?? ""));
                // The chain of parents runs from an element through its ancestors to the frame,
                // from there to the application, and from the application to the desktop. A client
                // walking upwards relies on each link matching the children given the other way.
                Add("Parent", Ref(id == AppId ? -3 : id == AccessibleSnapshot.FrameId ? AppId : item!.ParentId));
                Add("ChildCount", VariantValue.Int32(id == AppId ? 1 : item!.Children.Count));
                Add("Locale", VariantValue.String(CultureInfo.CurrentUICulture.Name.Replace('-', '_')));
                Add("AccessibleId", VariantValue.String(item?.NodeName ?? ""));
                Add("HelpText", VariantValue.String(""));
                break;
            case IApplication:
                Add("ToolkitName", VariantValue.String("Campus.Ui"));
                Add("Version", VariantValue.String(typeof(AtSpiBridge).Assembly.GetName().Version?.ToString() ?? "1.0"));
                Add("AtspiVersion", VariantValue.String("2.1"));
                Add("Id", VariantValue.Int32(0));
                break;
            case IAction:
                Add("NActions", VariantValue.Int32(item?.Action == null ? 0 : 1));
                break;
            case IText when item?.Text != null:
                Add("CharacterCount", VariantValue.Int32(item.Text.Length));
                Add("CaretOffset", VariantValue.Int32(item.Caret));
                break;
            case IValue when item?.Value != null:
                Add("MinimumValue", VariantValue.Double(item.Minimum));
                Add("MaximumValue", VariantValue.Double(item.Maximum));
                Add("MinimumIncrement", VariantValue.Double(0.1));
                Add("CurrentValue", VariantValue.Double(item.Value.Value));
                // One decimal at most, with a point in every culture: 37.5 reads "37.5 %" and 40
                // reads "40 %".
                Add("Text", VariantValue.String(item.Value.Value.ToString("0.#", CultureInfo.InvariantCulture) + " %"));
                break;
            case ISelection when item != null:
                Add("NSelectedChildren", VariantValue.Int32(SelectedChildren(snapshot, item).Count));
                break;
        }

        return p;
    }

    /// <summary>
    /// Gives the ids of the selected children in child order. A child id that the snapshot doesn't
    /// know is left out. NSelectedChildren and GetSelectedChild both use this list, so count and
    /// index agree.
    /// </summary>
    private static List<int> SelectedChildren(AccessibleSnapshot snapshot, AccessibleItem item) =>
        [.. item.Children.Where(c => snapshot.Get(c) is { } child && child.Has(AccessibleStates.Selected))];

    private bool Component(MethodContext context, Call call, AccessibleSnapshot snapshot, AccessibleItem item)
    {
        var map = _map;
        switch (call.Member)
        {
            case "GetExtents":
                // Coordinate type 0 is the screen in AT-SPI, so the flag is true for positions on
                // the screen and false for the other types.
                var (x, y, wd, h) = map.ToScreen(item.Bounds, call.Int(0) == 0);
                Reply(context, "(iiii)", (ref MessageWriter w) =>
                {
                    w.WriteStructureStart();
                    w.WriteInt32(x);
                    w.WriteInt32(y);
                    w.WriteInt32(wd);
                    w.WriteInt32(h);
                });
                return true;
            case "GetPosition":
                var at = map.ToScreen(item.Bounds, call.Int(0) == 0);
                Reply(context, "(ii)", (ref MessageWriter w) =>
                {
                    w.WriteStructureStart();
                    w.WriteInt32(at.X);
                    w.WriteInt32(at.Y);
                });
                return true;
            case "GetSize":
                // Only width and height are used, so the choice of origin makes no difference
                // here.
                var size = map.ToScreen(item.Bounds, false);
                Reply(context, "(ii)", (ref MessageWriter w) =>
                {
                    w.WriteStructureStart();
                    w.WriteInt32(size.W);
                    w.WriteInt32(size.H);
                });
                return true;
            case "Contains":
                // The point comes first and the coordinate type third, unlike GetExtents. It is
                // converted to the units of the item's bounds, so the test needs no conversion of
                // the bounds.
                var p = map.ToUnits(call.Int(0), call.Int(1), call.Int(2) == 0);
                Reply(context, "b", (ref MessageWriter w) => w.WriteBool(item.Bounds.Contains(p)));
                return true;
            case "GetAccessibleAtPoint":
                var point = map.ToUnits(call.Int(0), call.Int(1), call.Int(2) == 0);
                Reply(context, "(so)", (ref MessageWriter w) => WriteRef(ref w, Deepest(snapshot, item, point)));
                return true;
            case "GetLayer":
                // In AT-SPI's layer numbers 7 is a window and 3 an ordinary widget.
                Reply(context, "u", (ref MessageWriter w) => w.WriteUInt32(item.Role == AccessibleRole.Frame ? 7u : 3u));
                return true;
            case "GetMDIZOrder":
                Reply(context, "n", (ref MessageWriter w) => w.WriteInt16(0));
                return true;
            case "GetAlpha":
                Reply(context, "d", (ref MessageWriter w) => w.WriteDouble(1));
                return true;
            case "ScrollTo" or "ScrollToPoint":
                Reply(context, "b", (ref MessageWriter w) => w.WriteBool(false));
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Finds the innermost showing element under the point. Children are tried from last to first,
    /// so of two that overlap the later one wins. The first hit settles the branch: its siblings
    /// aren't tried again, and a grandchild that sticks out of its parent's bounds isn't found
    /// there. Since each step down has already contained the point, -1 can only come from the
    /// starting item.
    /// </summary>
    private static int Deepest(AccessibleSnapshot snapshot, AccessibleItem item, System.Numerics.Vector2 point)
    {
        for (var i = item.Children.Count - 1; i >= 0; i--)
        {
            if (snapshot.Get(item.Children[i]) is { } child && child.Bounds.Contains(point) && child.Has(AccessibleStates.Showing))
            {
                return Deepest(snapshot, child, point);
            }
        }

        return item.Bounds.Contains(point) ? item.Id : -1;
    }

    /// <summary>
    /// An element has at most one action, so the index a client sends isn't read.
    /// </summary>
    private static bool ActionInfo(MethodContext context, Call call, AccessibleItem item)
    {
        var name = item.Action ?? "";
        switch (call.Member)
        {
            case "GetName" or "GetLocalizedName":
                Reply(context, "s", (ref MessageWriter w) => w.WriteString(name));
                return true;
            case "GetDescription":
                Reply(context, "s", (ref MessageWriter w) => w.WriteString(item.Description));
                return true;
            case "GetKeyBinding":
                // In a text field the space bar types a space, so no key is named for its action.
                Reply(context, "s", (ref MessageWriter w) => w.WriteString(item.Role is AccessibleRole.Entry or AccessibleRole.PasswordText ? "" : "space"));
                return true;
            case "GetActions":
                Reply(context, "a(sss)", (ref MessageWriter w) =>
                {
                    var a = w.WriteArrayStart(DBusType.Struct);
                    if (name.Length > 0)
                    {
                        w.WriteStructureStart();
                        w.WriteString(name);
                        w.WriteString(item.Description);
                        w.WriteString("space");
                    }

                    w.WriteArrayEnd(a);
                });
                return true;
            default:
                return false;
        }
    }

    private static bool Text(MethodContext context, Call call, AccessibleItem item)
    {
        var text = item.Text ?? "";
        // Any offset outside the text, negative ones included, means its end, which lets a client
        // ask for everything with -1. Edit has a Clamp of its own where a negative offset means
        // the start.
        int Clamp(int i) => i < 0 || i > text.Length ? text.Length : i;
        void Range(string s, int start, int end) => Reply(context, "(sii)", (ref MessageWriter w) =>
        {
            w.WriteStructureStart();
            w.WriteString(s);
            w.WriteInt32(start);
            w.WriteInt32(end);
        });
        switch (call.Member)
        {
            case "GetText":
                // The start is held at or before the end, so the slice can't throw. With "hello",
                // (0, -1) becomes 0..5 and gives the whole text, while the reversed (4, 2) becomes
                // 2..2 and gives an empty string.
                var from = Math.Min(Clamp(call.Int(0)), Clamp(call.Int(1)));
                Reply(context, "s", (ref MessageWriter w) => w.WriteString(text[from..Clamp(call.Int(1))]));
                return true;
            case "GetCharacterAtOffset":
                var at = call.Int(0);
                // Offsets count UTF-16 units as .NET strings do, so a character outside the basic
                // plane takes two of them. Outside the text the answer is 0.
                Reply(context, "i", (ref MessageWriter w) => w.WriteInt32(at >= 0 && at < text.Length ? text[at] : 0));
                return true;
            case "GetTextAtOffset" or "GetStringAtOffset" or "GetTextBeforeOffset" or "GetTextAfterOffset":
                var offset = call.Int(0);
                if (call.Int(1) == 0 && call.Member is "GetTextAtOffset" or "GetStringAtOffset")
                {
                    // A character; any longer unit of a one-line input is the whole of it.
                    var c = Math.Clamp(offset, 0, text.Length);
                    // With "abc", offset 1 gives "b" from 1 to 2, and offset 3, where the caret
                    // stands after the last character, gives an empty string from 3 to 3.
                    Range(c < text.Length ? text[c..(c + 1)] : "", c, Math.Min(c + 1, text.Length));
                }
                else if (call.Member is "GetTextAtOffset" or "GetStringAtOffset")
                {
                    Range(text, 0, text.Length);
                }
                else
                {
                    Range("", 0, 0);
                }

                return true;
            case "GetNSelections":
                // There is one selection or none; equal start and end is just a caret and counts
                // as none.
                Reply(context, "i", (ref MessageWriter w) => w.WriteInt32(item.SelectionEnd > item.SelectionStart ? 1 : 0));
                return true;
            case "GetSelection":
                Reply(context, "(ii)", (ref MessageWriter w) =>
                {
                    w.WriteStructureStart();
                    w.WriteInt32(item.SelectionStart);
                    w.WriteInt32(item.SelectionEnd);
                });
                return true;
            case "AddSelection" or "RemoveSelection" or "SetSelection":
                Reply(context, "b", (ref MessageWriter w) => w.WriteBool(false));
                return true;
            case "GetAttributes" or "GetAttributeRun":
                Reply(context, "(a{ss}ii)", (ref MessageWriter w) =>
                {
                    w.WriteStructureStart();
                    // No attributes, in one run that covers the whole text, so a client stepping
                    // from run to run is done after the first.
                    w.WriteDictionaryEnd(w.WriteDictionaryStart());
                    w.WriteInt32(0);
                    w.WriteInt32(text.Length);
                });
                return true;
            case "GetDefaultAttributes" or "GetDefaultAttributeSet":
                Reply(context, "a{ss}", (ref MessageWriter w) => w.WriteDictionaryEnd(w.WriteDictionaryStart()));
                return true;
            case "GetAttributeValue":
                Reply(context, "s", (ref MessageWriter w) => w.WriteString(""));
                return true;
            case "GetCharacterExtents" or "GetRangeExtents":
                Reply(context, "(iiii)", (ref MessageWriter w) =>
                {
                    w.WriteStructureStart();
                    w.WriteInt32(0);
                    w.WriteInt32(0);
                    w.WriteInt32(0);
                    w.WriteInt32(0);
                });
                return true;
            case "GetOffsetAtPoint":
                Reply(context, "i", (ref MessageWriter w) => w.WriteInt32(-1));
                return true;
            default:
                return false;
        }
    }

    private static bool Selection(MethodContext context, Call call, AccessibleSnapshot snapshot, AccessibleItem item)
    {
        var selected = SelectedChildren(snapshot, item);
        switch (call.Member)
        {
            // The index counts selected children only, whereas IsChildSelected counts all of them.
            // With children 4, 5, 6 of which 5 and 6 are selected, GetSelectedChild(0) gives 5,
            // and IsChildSelected(0) asks about 4 and gives false.
            case "GetSelectedChild":
                var i = call.Int(0);
                var id = i >= 0 && i < selected.Count ? selected[i] : -1;
                Reply(context, "(so)", (ref MessageWriter w) =>
                {
                    w.WriteStructureStart();
                    // This method is static and can't use Name or WriteRef, so it writes the same
                    // pair with the name taken from the call's own connection.
                    w.WriteString(id < 0 ? "" : context.Connection.UniqueName ?? "");
                    w.WriteObjectPath(PathOf(id));
                });
                return true;
            case "IsChildSelected":
                var index = call.Int(0);
                Reply(context, "b", (ref MessageWriter w) => w.WriteBool(index >= 0 && index < item.Children.Count && selected.Contains(item.Children[index])));
                return true;
            case "SelectAll":
                Reply(context, "b", (ref MessageWriter w) => w.WriteBool(false));
                return true;
            default:
                return false;
        }
    }

    /// <summary>Runs what the call asks on the frame thread, as the keyboard would: a press, a focus, an edit.</summary>
    private static Task<bool> Act(AccessibilityPublisher publisher, Call call)
    {
        // Only the id is worked out here. The node is looked up inside the posted function, on the
        // frame thread, so an element that went away in between gives false.
        var id = IdOf(call.Path);
        return publisher.Post(tree =>
        {
            // What the keyboard can't reach (under the splash or a panel on top) can't be acted on either.
            if (publisher.NodeOf(id) is not { } node || !node.ActiveInHierarchy || !FocusManager.Within(tree.Focus.Reach(), node))
            {
                return false;
            }

            var input = node.GetComponent<UiTextInput>();
            var selectable = node.GetComponent<UiSelectable>();
            switch (call.Interface, call.Member)
            {
                // The input case stands first, so an element that is both an input and a
                // selectable takes the focus instead of being pressed.
                case (IAction, "DoAction") when input != null:
                    tree.Focus.Focus(input, true);
                    return true;
                case (IAction, "DoAction") when selectable is { Interactable: true }:
                    selectable.Press();
                    return true;
                case (IComponent, "GrabFocus"):
                    // The input is preferred over the selectable here as well; an element with
                    // neither, or whose selectable can't take focus, gives false.
                    UiComponent? target = input != null ? input : selectable is { Focusable: true } ? selectable : null;
                    if (target == null)
                    {
                        return false;
                    }

                    tree.Focus.Focus(target, true);
                    return true;
                case (IText, "SetCaretOffset") when input != null:
                    // Clamped to the text's ends: with five characters, 9 goes to 5 and -1 to 0.
                    input.Editor.MoveTo(Math.Clamp(call.Int(0), 0, input.Editor.Length));
                    return true;
                case (IEditableText, _) when input is { Interactable: true, ReadOnly: false }:
                    return Edit(input, call);
                case (ISelection, "SelectChild"):
                    return Choose(publisher, node, call.Int(0), true);
                case (ISelection, "DeselectChild"):
                    return Choose(publisher, node, call.Int(0), false);
                // Also reached when a guard above fails, such as an edit of a read-only input, and
                // by DeselectSelectedChild and ClearSelection. The client is told false, not given
                // an error.
                default:
                    return false;
            }
        });
    }

    /// <summary>
    /// Runs on the frame thread from Act, which has checked that the input may be edited. True
    /// means the edit was carried out, false that the member isn't handled here.
    /// </summary>
    private static bool Edit(UiTextInput input, Call call)
    {
        var text = input.Text;
        int Clamp(int i) => Math.Clamp(i, 0, text.Length);
        switch (call.Member)
        {
            case "SetTextContents":
                input.SetText(call.Str(0), true);
                input.Editor.MoveTo(input.Editor.Length);
                return true;
            case "InsertText":
                // The caret is moved first because InsertText on the input takes no position of
                // its own.
                input.Editor.MoveTo(Clamp(call.Int(0)));
                input.InsertText(call.Str(1));
                return true;
            case "DeleteText" or "CutText":
                // The ends are put in order and clamped, so Remove can't get a negative length.
                // With "hello", (4, 1) becomes 1 to 4 and leaves "ho", with the caret at 1.
                var (start, end) = (Clamp(Math.Min(call.Int(0), call.Int(1))), Clamp(Math.Max(call.Int(0), call.Int(1))));
                input.SetText(text.Remove(start, end - start), true);
                // Measured against the editor's length after the change, not the old text, so the
                // caret can't be sent past the end.
                input.Editor.MoveTo(Math.Min(start, input.Editor.Length));
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Sets one child of a list to the wanted state. The index is that of the child in the
    /// publisher's current snapshot; the child must still have a node with an interactable toggle,
    /// or nothing happens and the answer is false.
    /// </summary>
    private static bool Choose(AccessibilityPublisher publisher, UiNode list, int index, bool on)
    {
        var snapshot = publisher.Snapshot;
        if (snapshot.Get(list.InstanceId) is not { } item || index < 0 || index >= item.Children.Count ||
            publisher.NodeOf(item.Children[index])?.GetComponent<UiToggle>() is not { Interactable: true } toggle)
        {
            return false;
        }

        // Press is a flip, not a set, so it is used only when the state differs. Selecting a child
        // that is already on leaves it on and still answers true.
        if (toggle.IsOn != on)
        {
            toggle.Press();
        }

        return true;
    }
}
