/*
 * Turns a record class into the plan by which JSON objects are read into it and written from it. A
 * lookup by type checks the class, reflects over its fields once, pairs each with a converter and
 * caches the result. Nested record converters come back to this lookup only when first used, and
 * then call the create, read and write methods here, so nesting is handled by mutual recursion.
 * The two static caches are shared by all threads; the field arrays are filled before an instance
 * is handed out and not changed afterwards.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Campus.Ui.Platform;

namespace Campus.Ui.Platform.Json;

/// <summary>
/// What the reader and writer know about one record type, built once per type: its public instance
/// fields in declaration order with their accessors, and a compiled constructor.
/// </summary>
internal sealed class RecordMetadata
{
    /// <summary>Beyond this nesting a text is garbage, or a record graph has a cycle.</summary>
    public const int MaxDepth = 64;

    private static readonly ConcurrentDictionary<Type, RecordMetadata> Cache = new();
    /// <summary>
    /// Keyed by field type, so fields of the same type in different records share one converter
    /// instance.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, object> Converters = new();

    private readonly Func<object> _create;
    private FieldBinding[] _fields = [];
    /// <summary>
    /// The subset of _fields whose value must exist even when the JSON omits it; CreateEmpty and
    /// ReadObject both walk it last.
    /// </summary>
    private FieldBinding[] _alwaysPresent = [];

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = ReflectionRoots.Why)]
    private RecordMetadata(Type type, bool emitted)
    {
        Type = type;
        var constructor = type.GetConstructor(Type.EmptyTypes)
            ?? throw new JsonRecordException($"{type.FullName} has no public parameterless constructor");
        _create = emitted && RuntimeFeature.IsDynamicCodeSupported && EmittedAccessors.Compiled
            ? EmittedAccessors.Constructor(constructor)
            : () => constructor.Invoke(null);
    }

    public Type Type { get; }

    /// <summary>
    /// A rejected type throws before anything is cached, so asking for it again repeats the checks
    /// and throws again.
    /// </summary>
    public static RecordMetadata For(Type type)
    {
        if (Cache.TryGetValue(type, out var known))
        {
            return known;
        }

        if (!IsRecordType(type))
        {
            throw new JsonRecordException($"{type.FullName} is not a record type (a class with a public parameterless constructor)");
        }

        // Must come before the metadata is used: CreateEmpty on a type that directly holds itself
        // would recurse without end.
        RejectDirectCycles(type, []);
        // Nested record converters resolve their metadata on first use, so building never recurses
        // here and the metadata is complete before it is published.
        var metadata = Build(type, emitted: true);
        // Two threads may both build the same type; GetOrAdd keeps one result and gives it to
        // both.
        metadata = Cache.GetOrAdd(type, metadata);
        return metadata;
    }

    /// <summary>Uncached metadata; with <paramref name="emitted"/> false its accessors are those of a build without a JIT.</summary>
    internal static RecordMetadata Build(Type type, bool emitted)
    {
        var metadata = new RecordMetadata(type, emitted);
        metadata.BuildFields(emitted);
        return metadata;
    }

    public object CreateEmpty()
    {
        var record = _create();
        foreach (var field in _alwaysPresent)
        {
            field.EnsurePresent(record);
        }

        return record;
    }

    /// <summary>Reads the object the reader stands on; returns with the reader on its end.</summary>
    public object ReadObject(ref Utf8JsonReader reader)
    {
        // Uses the bare constructor rather than CreateEmpty, so nested records are not filled in
        // up front only to be replaced by those in the JSON.
        var record = _create();
        var fields = _fields;
        var next = 0;
        // Each pass starts on the last token of the previous value (at first, on the opening
        // brace), so a field's Read must stop exactly there. The closing brace is not a property
        // name and ends the loop.
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var field = Find(ref reader, fields, ref next);
            reader.Read();
            if (field is null)
            {
                // Moves past a whole nested object or array; on a simple value it stays put, which
                // is already that value's last token.
                reader.Skip();
            }
            else if (reader.TokenType != JsonTokenType.Null)
            {
                // A null never gets here, so the field keeps what the constructor gave it. A
                // repeated key finds the same binding and is read again.
                field.Read(ref reader, record);
            }
        }

        foreach (var field in _alwaysPresent)
        {
            field.EnsurePresent(record);
        }

        return record;
    }

    public void WriteObject(Utf8JsonWriter writer, object record, int depth)
    {
        // Depth 64 is still written and 65 throws. Type checks cannot rule this out: a record may
        // reach itself through a list or array, which only shows in the data. By then the writer
        // already holds the opened outer objects, so the output is incomplete.
        if (depth > MaxDepth)
        {
            throw new JsonFieldError($"records nest deeper than {MaxDepth} levels (a cycle?)");
        }

        writer.WriteStartObject();
        foreach (var field in _fields)
        {
            field.Write(writer, record, depth + 1);
        }

        writer.WriteEndObject();
    }

    /// <summary>
    /// The factory may call back in here for an element type, as List&lt;string[]&gt; does for
    /// string[]; ConcurrentDictionary runs factories outside its locks, so this cannot deadlock.
    /// </summary>
    internal static object ConverterFor(Type type) => Converters.GetOrAdd(type, CreateConverter);

    private static FieldBinding? Find(ref Utf8JsonReader reader, FieldBinding[] fields, ref int next)
    {
        // A key whose escapes stand for no text (a lone surrogate) cannot be one of the declared
        // names, which are plain text: it is skipped like any other unknown key.
        if (reader.ValueIsEscaped && !IsText(ref reader))
        {
            return null;
        }

        // Keys usually come in declaration order, so the expected field is tried first.
        for (var i = 0; i < fields.Length; i++)
        {
            var index = next + i;
            // With three fields and next at 2, the order tried is 2, 0, 1. Since next stays below
            // the length, one subtraction is enough to wrap.
            if (index >= fields.Length)
            {
                index -= fields.Length;
            }

            if (reader.ValueTextEquals(fields[index].Utf8Name))
            {
                // Points to the field after the match, or back to the first. An unknown key leaves
                // it alone, so extra keys do not disturb the expected order.
                next = index + 1 == fields.Length ? 0 : index + 1;
                return fields[index];
            }
        }

        return null;
    }

    private static bool IsText(ref Utf8JsonReader reader)
    {
        try
        {
            // GetString throws InvalidOperationException when the key cannot be turned into text.
            // Only escaped keys are tested, so ordinary ones cost no string.
            _ = reader.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = ReflectionRoots.Why)]
    private void BuildFields(bool emitted)
    {
        var fields = new List<FieldBinding>();
        foreach (var field in DeclarationOrder(Type.GetFields(BindingFlags.Public | BindingFlags.Instance)))
        {
            // Readonly fields are neither written nor set; a JSON key with such a name is skipped
            // as unknown.
            if (field.IsInitOnly || field.IsLiteral)
            {
                continue;
            }

            object converter;
            try
            {
                converter = ConverterFor(field.FieldType);
            }
            catch (JsonRecordException ex)
            {
                // Puts the record and field name in front, since the inner message knows only the
                // unsupported type. Fields of a nested record are not checked here but when its
                // own metadata is first built.
                throw new JsonRecordException($"{Type.FullName}.{field.Name}: {ex.Message}", ex);
            }

            fields.Add(FieldBinding.Create(field, converter, emitted));
        }

        _fields = fields.ToArray();
        _alwaysPresent = _fields.Where(f => f.AlwaysPresent).ToArray();
    }

    // Metadata tokens give the declaration order where there are any; a native build has none, and
    // lists the fields in declaration order itself.
    private static IEnumerable<FieldInfo> DeclarationOrder(FieldInfo[] fields) =>
        fields.All(f => f.HasMetadataToken()) ? fields.OrderBy(f => f.MetadataToken) : fields;

    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = ReflectionRoots.Why)]
    private static object CreateConverter(Type type)
    {
        if (type == typeof(string))
        {
            return StringConverter.Instance;
        }

        if (type == typeof(int))
        {
            return Int32Converter.Instance;
        }

        if (type == typeof(long))
        {
            return Int64Converter.Instance;
        }

        if (type == typeof(float))
        {
            return SingleConverter.Instance;
        }

        if (type == typeof(double))
        {
            return DoubleConverter.Instance;
        }

        if (type == typeof(bool))
        {
            return BooleanConverter.Instance;
        }

        // Only one-dimensional arrays match: int[][] works through its element type int[], while
        // int[,] falls through to the exception at the end.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var element = type.GetElementType()!;
            // Value-type elements are named, so a native build has their code.
            if (element == typeof(int))
            {
                return new ArrayConverter<int>(Int32Converter.Instance);
            }

            if (element == typeof(long))
            {
                return new ArrayConverter<long>(Int64Converter.Instance);
            }

            if (element == typeof(float))
            {
                return new ArrayConverter<float>(SingleConverter.Instance);
            }

            if (element == typeof(double))
            {
                return new ArrayConverter<double>(DoubleConverter.Instance);
            }

            if (element == typeof(bool))
            {
                return new ArrayConverter<bool>(BooleanConverter.Instance);
            }

            // Reached for strings, records and nested collections; for an unsupported element,
            // ConverterFor throws first.
            return Activator.CreateInstance(typeof(ArrayConverter<>).MakeGenericType(element), ConverterFor(element))!;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            if (element == typeof(int))
            {
                return new ListConverter<int>(Int32Converter.Instance);
            }

            if (element == typeof(long))
            {
                return new ListConverter<long>(Int64Converter.Instance);
            }

            if (element == typeof(float))
            {
                return new ListConverter<float>(SingleConverter.Instance);
            }

            if (element == typeof(double))
            {
                return new ListConverter<double>(DoubleConverter.Instance);
            }

            if (element == typeof(bool))
            {
                return new ListConverter<bool>(BooleanConverter.Instance);
            }

            return Activator.CreateInstance(typeof(ListConverter<>).MakeGenericType(element), ConverterFor(element))!;
        }

        if (IsRecordType(type))
        {
            // Creates the converter without looking at the record's fields, which lets a Node
            // holding a List<Node> end here instead of recursing.
            return Activator.CreateInstance(typeof(RecordConverter<>).MakeGenericType(type))!;
        }

        // Enums, nullable numbers, dictionaries and classes derived from List<> all end here.
        throw new JsonRecordException($"fields of type {type.FullName} are not supported");
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = ReflectionRoots.Why)]
    private static bool IsRecordType(Type type) =>
        type.IsClass && !type.IsAbstract && type != typeof(string) && !type.IsArray
        && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type)
        && !typeof(Delegate).IsAssignableFrom(type)
        && type.GetConstructor(Type.EmptyTypes) is not null;

    // A record that holds itself directly could never be created "always present".
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = ReflectionRoots.Why)]
    private static void RejectDirectCycles(Type type, HashSet<Type> path)
    {
        if (!path.Add(type))
        {
            throw new JsonRecordException($"{type.FullName} contains itself through nested record fields");
        }

        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // The same field filter as in BuildFields. Lists and arrays are not record types and
            // so are not followed.
            if (!field.IsInitOnly && !field.IsLiteral && IsRecordType(field.FieldType))
            {
                RejectDirectCycles(field.FieldType, path);
            }
        }

        // Keeps only the current chain in the set: if A holds B and C, and both hold D, D is
        // visited twice without error, whereas A to B to A is rejected.
        path.Remove(type);
    }
}
