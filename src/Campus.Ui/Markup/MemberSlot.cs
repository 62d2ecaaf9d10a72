/*
 * Gives fields and properties one face for reading, writing and classifying a component member.
 * The constructors work out from the declared type whether layout text is parsed at once, bound
 * later as a reference or listener, or refused. The static type tests hold those rules.
 */
using System.Reflection;
using Campus.Ui.Core;

namespace Campus.Ui.Markup;

/// <summary>A public field or settable property of a component that a layout attribute can set.</summary>
internal sealed class MemberSlot
{
    /// <summary>
    /// Exactly one of these two is set, by the constructor used; Get and Set rely on that.
    /// </summary>
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public MemberSlot(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
        // A readonly field can be read but not written by a layout.
        CanWrite = !field.IsInitOnly;
        Kind = KindOf(Type);
    }

    public MemberSlot(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
        CanWrite = property.SetMethod is { IsPublic: true };
        Kind = KindOf(Type);
    }

    public string Name { get; }

    public Type Type { get; }

    public bool CanWrite { get; }

    public MemberKind Kind { get; }

    /// <summary>For list-like references: the element type; else the type itself.</summary>
    public Type ElementType => ElementOf(Type) ?? Type;

    public bool IsList => ElementOf(Type) != null;

    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field != null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }

    /// <summary>
    /// Only arrays and List&lt;T&gt; itself count as lists; IList&lt;T&gt; or a class derived from
    /// List&lt;T&gt; gives null.
    /// </summary>
    public static Type? ElementOf(Type t)
    {
        if (t.IsArray)
        {
            return t.GetElementType();
        }

        return t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
    }

    /// <summary>
    /// Interfaces count because a component may implement them. Generic ones and those in System
    /// namespaces are left out.
    /// </summary>
    public static bool IsReferenceType(Type t) =>
        t == typeof(UiNode) || typeof(UiComponent).IsAssignableFrom(t) || (t.IsInterface && !t.IsGenericType && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true);

    public static bool IsEventType(Type t) =>
        t == typeof(UiEvent) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(UiEvent<>));

    private static MemberKind KindOf(Type t)
    {
        if (IsEventType(t))
        {
            return MemberKind.Event;
        }

        // Lists are judged by their element, so List<UiNode> is a Reference and float[] is treated
        // as float is.
        var element = ElementOf(t) ?? t;
        if (IsReferenceType(element))
        {
            return MemberKind.Reference;
        }

        return ValueParser.CanParse(element) ? MemberKind.Value : MemberKind.Unsupported;
    }
}
