/*
 * Converts attribute text to a boxed value of a member's type, and tells from the type alone
 * whether that is possible. TryParse is the centre: it handles lists first, then unwraps Nullable,
 * then tries one kind of value after another. TryParseList splits the text, calls TryParse again
 * for each item and hands the results to MakeList. Bad text is reported as false with a message
 * for the layout's author. ReferenceBinder uses SplitList and MakeList too, so both kinds of list
 * share the same separators and construction.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Campus.Ui.Geometry;
using Campus.Ui.Platform;
using Campus.Ui.Rendering;

namespace Campus.Ui.Markup;

/// <summary>Turns attribute text into plain values: numbers (invariant culture), bools, text, colours, vectors, enumerations, pictures.</summary>
internal static class ValueParser
{
    /// <summary>
    /// Answers without any text; a type added here also needs a branch in TryParse, and the
    /// reverse.
    /// </summary>
    public static bool CanParse(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t == typeof(string) || t == typeof(bool) || t.IsEnum || t == typeof(UiColor) || t == typeof(Vector2) || t == typeof(UiTexture) || IsNumber(t))
        {
            return true;
        }

        // A list of a supported type is supported, but a list of lists is not.
        var element = MemberSlot.ElementOf(t);
        return element != null && MemberSlot.ElementOf(element) == null && CanParse(element);
    }

    /// <summary>Parses <paramref name="text"/> for a member; on failure the problem reads like "'abc' is not a number for FontSize".</summary>
    public static bool TryParse(string text, Type type, string member, Func<string, UiTexture?>? textures, out object? value, out string? problem)
    {
        value = null;
        problem = null;
        var element = MemberSlot.ElementOf(type);
        if (element != null)
        {
            return TryParseList(text, type, element, member, textures, out value, out problem);
        }

        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            // Only zero-length text means null. A single space goes on to the underlying type,
            // where an int? for example rejects it.
            if (text.Length == 0)
            {
                return true;
            }

            type = underlying;
        }

        // Text is taken before the Trim below, so its leading and trailing spaces survive.
        if (type == typeof(string))
        {
            value = text;
            return true;
        }

        var s = text.Trim();
        if (type == typeof(bool))
        {
            if (bool.TryParse(s, out var b))
            {
                value = b;
                return true;
            }

            problem = $"'{text}' is not true or false for {member}";
            return false;
        }

        if (IsNumber(type))
        {
            return TryParseNumber(s, type, member, out value, out problem);
        }

        if (type.IsEnum)
        {
            return TryParseEnum(s, type, member, out value, out problem);
        }

        if (type == typeof(UiColor))
        {
            if (UiColor.TryParse(s, out var c))
            {
                value = c;
                return true;
            }

            problem = $"'{text}' is not a colour (#RRGGBB or #RRGGBBAA) for {member}";
            return false;
        }

        if (type == typeof(Vector2))
        {
            if (TryParseVector(s, out var v))
            {
                value = v;
                return true;
            }

            problem = $"'{text}' is not a pair of numbers \"x,y\" for {member}";
            return false;
        }

        if (type == typeof(UiTexture))
        {
            // An empty picture name succeeds with a null value, so a true result does not promise
            // a non-null one.
            if (s.Length == 0)
            {
                return true;
            }

            if (textures == null)
            {
                problem = $"no picture source was given to the loader, so '{s}' cannot be found for {member}";
                return false;
            }

            value = textures(s);
            if (value == null)
            {
                problem = $"no picture '{s}' for {member}";
                return false;
            }

            return true;
        }

        problem = $"{member} is of type {type.Name}, which a layout cannot set";
        return false;
    }

    /// <summary>
    /// One number fills both axes: "4" gives (4, 4), "4,8" gives (4, 8), and "1,2,3" is refused.
    /// </summary>
    public static bool TryParseVector(string s, out Vector2 v)
    {
        v = default;
        var parts = s.Split(',');
        if (parts.Length is < 1 or > 2)
        {
            return false;
        }

        if (!TryFloat(parts[0], out var x))
        {
            return false;
        }

        var y = x;
        if (parts.Length == 2 && !TryFloat(parts[1], out y))
        {
            return false;
        }

        v = new Vector2(x, y);
        return true;
    }

    /// <summary>
    /// Infinity and NaN are refused although float.TryParse accepts them. The out value may then be
    /// non-finite, so callers must go by the result.
    /// </summary>
    public static bool TryFloat(string s, out float f) =>
        float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f);

    /// <summary>List items are separated by ';' when there is one, else by ','.</summary>
    public static string[] SplitList(string text)
    {
        // Without this, blank text would split into one empty item instead of none.
        if (string.IsNullOrWhiteSpace(text))
        {
            return [];
        }

        // One separator serves the whole text: "a,b;c" gives "a,b" and "c". Empty items are kept
        // for the caller to judge.
        var sep = text.Contains(';', StringComparison.Ordinal) ? ';' : ',';
        return text.Split(sep).Select(p => p.Trim()).ToArray();
    }

    private static bool TryParseList(string text, Type type, Type element, string member, Func<string, UiTexture?>? textures, out object? value, out string? problem)
    {
        value = null;
        problem = null;
        // A comma belongs to the pair when the items are vectors, so "1,2" is one vector and only
        // ';' separates several, as in "1,2;3,4".
        var parts = element == typeof(Vector2) && !text.Contains(';', StringComparison.Ordinal)
            ? (string.IsNullOrWhiteSpace(text) ? [] : [text.Trim()])
            : SplitList(text);
        var items = new List<object?>(parts.Length);
        foreach (var p in parts)
        {
            // The first bad item ends the list, and its message becomes the list's.
            if (!TryParse(p, element, member, textures, out var item, out problem))
            {
                return false;
            }

            items.Add(item);
        }

        value = MakeList(type, element, items);
        return true;
    }

    /// <summary>
    /// Items must already be of the element type. A type that is not an array must implement IList
    /// and have a constructor taking an int, which for List&lt;T&gt; is the capacity. No items
    /// gives an empty list, not null.
    /// </summary>
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = ReflectionRoots.Why)]
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = ReflectionRoots.Why)]
    public static object MakeList(Type type, Type element, IReadOnlyList<object?> items)
    {
        if (type.IsArray)
        {
            var array = Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }

            return array;
        }

        var list = (IList)Activator.CreateInstance(type, items.Count)!;
        foreach (var item in items)
        {
            list.Add(item);
        }

        return list;
    }

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short) ||
        t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte) || t == typeof(decimal);

    private static bool TryParseNumber(string s, Type type, string member, out object? value, out string? problem)
    {
        value = null;
        problem = null;
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            if (!double.TryParse(s, NumberStyles.Float, inv, out var d) || !double.IsFinite(d))
            {
                problem = $"'{s}' is not a number for {member}";
                return false;
            }

            // The cast to object lets each branch box its own type; double and decimal have no
            // common type for the conditional otherwise.
            value = type == typeof(float) ? (float)d : type == typeof(double) ? d : (object)(decimal)d;
            return true;
        }

        if (!long.TryParse(s, NumberStyles.Integer, inv, out var l))
        {
            // The second parse only picks the message: "1.5" is "not a whole number", "abc" is
            // "not a number".
            problem = double.TryParse(s, NumberStyles.Float, inv, out _)
                ? $"'{s}' is not a whole number for {member}"
                : $"'{s}' is not a number for {member}";
            return false;
        }

        // ChangeType does the range check: 300 for a byte or -1 for a uint overflows and becomes a
        // message.
        try
        {
            value = Convert.ChangeType(l, type, inv);
            return true;
        }
        catch (OverflowException)
        {
            problem = $"'{s}' is out of range for {member} ({type.Name})";
            return false;
        }
    }

    /// <summary>
    /// Names joined by '|' are combined bit by bit: two names worth 1 and 4 give 5. Only names
    /// count, so a numeric text such as "3" is refused, and so is an empty part.
    /// </summary>
    private static bool TryParseEnum(string s, Type type, string member, out object? value, out string? problem)
    {
        value = null;
        problem = null;
        var names = Enum.GetNames(type);
        long bits = 0;
        foreach (var raw in s.Split('|'))
        {
            var part = raw.Trim();
            // The exact spelling goes first, so names that differ only in case can each still be
            // chosen.
            var name = names.FirstOrDefault(n => n == part) ?? SingleIgnoringCase(names, part);
            if (name == null)
            {
                var hint = NameDistance.Hint(part, names);
                // The full list of names is shown only when there is no close suggestion and the
                // enumeration has at most 12.
                problem = hint.Length > 0 || names.Length > 12
                    ? $"'{part}' is not a value of {type.Name} for {member}{hint}"
                    : $"'{part}' is not a value of {type.Name} for {member} (one of: {string.Join(", ", names)})";
                return false;
            }

            bits |= Convert.ToInt64(Enum.Parse(type, name), CultureInfo.InvariantCulture);
        }

        // ToObject also accepts a combination that has no name of its own.
        value = Enum.ToObject(type, bits);
        return true;
    }

    /// <summary>
    /// Null both when nothing matches and when several names do, so an ambiguous spelling is an
    /// error rather than a guess.
    /// </summary>
    private static string? SingleIgnoringCase(string[] names, string part)
    {
        var matches = names.Where(n => string.Equals(n, part, StringComparison.OrdinalIgnoreCase)).ToList();
        return matches.Count == 1 ? matches[0] : null;
    }
}
