/*
 * Binds one public field of a record class to its JSON key, so a record can be read and written
 * field by field. Create picks the typed binding that matches the field's converter, and that
 * binding pairs the converter with a getter and setter made once in its constructor. Read and
 * Write then pass values between JSON and the record as T, and put the field's key on any
 * JsonFieldError passing through, which builds the path reported to the caller.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Campus.Ui.Platform;

namespace Campus.Ui.Platform.Json;

/// <summary>One public field of a record: its JSON key and a typed accessor, so reading boxes nothing.</summary>
internal abstract class FieldBinding
{
    protected FieldBinding(FieldInfo field)
    {
        Name = field.Name;
        Utf8Name = Encoding.UTF8.GetBytes(field.Name);
        // Escaped once here, because the writer copies a pre-encoded name as it is. The encoder
        // must therefore match the one in the writer options of JsonRecords.
        EncodedName = JsonEncodedText.Encode(field.Name, System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping);
    }

    public string Name { get; }

    public byte[] Utf8Name { get; }

    public JsonEncodedText EncodedName { get; }

    public abstract bool AlwaysPresent { get; }

    /// <summary>Reads the value the reader stands on (never a JSON null) into the field.</summary>
    public abstract void Read(ref Utf8JsonReader reader, object target);

    public abstract void Write(Utf8JsonWriter writer, object source, int depth);

    /// <summary>Gives a nested-record field an empty record when it is still null.</summary>
    public abstract void EnsurePresent(object target);

    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = ReflectionRoots.Why)]
    public static FieldBinding Create(FieldInfo field, object converter, bool emitted = true)
    {
        // The argument can only turn emitting off: true still ends as false where IL is not
        // compiled at run time.
        emitted &= RuntimeFeature.IsDynamicCodeSupported && EmittedAccessors.Compiled;
        // Instantiations over value types are named here, so a native build has their code.
        switch (converter)
        {
            case JsonValueConverter<int> c: return new FieldBinding<int>(field, c, emitted);
            case JsonValueConverter<long> c: return new FieldBinding<long>(field, c, emitted);
            case JsonValueConverter<float> c: return new FieldBinding<float>(field, c, emitted);
            case JsonValueConverter<double> c: return new FieldBinding<double>(field, c, emitted);
            case JsonValueConverter<bool> c: return new FieldBinding<bool>(field, c, emitted);
            case JsonValueConverter<string> c: return new FieldBinding<string>(field, c, emitted);
        }

        var type = typeof(FieldBinding<>).MakeGenericType(field.FieldType);
        // The flags leave out Public, so this binds to the internal three-argument constructor;
        // changing its parameters or making it public breaks this call at run time only.
        return (FieldBinding)Activator.CreateInstance(type, BindingFlags.Instance | BindingFlags.NonPublic, null, [field, converter, emitted], null)!;
    }
}

internal sealed class FieldBinding<T> : FieldBinding
{
    private readonly Func<object, T> _get;
    private readonly Action<object, T> _set;
    private readonly JsonValueConverter<T> _converter;

    public FieldBinding(FieldInfo field, JsonValueConverter<T> converter)
        : this(field, converter, emitted: true)
    {
    }

    /// <param name="emitted">false: through reflection, as where there is no JIT.</param>
    internal FieldBinding(FieldInfo field, JsonValueConverter<T> converter, bool emitted)
        : base(field)
    {
        _converter = converter;
        // Checked again because the public constructor passes true without going through Create.
        if (emitted && RuntimeFeature.IsDynamicCodeSupported && EmittedAccessors.Compiled)
        {
            _get = EmittedAccessors.Getter<T>(field);
            _set = EmittedAccessors.Setter<T>(field);
        }
        else
        {
            // Reflection passes the value as object, so value types are boxed on this path.
            _get = target => (T)field.GetValue(target)!;
            _set = (target, v) => field.SetValue(target, v);
        }
    }

    public override bool AlwaysPresent => _converter.AlwaysPresent;

    public override void Read(ref Utf8JsonReader reader, object target)
    {
        T value;
        try
        {
            value = _converter.Read(ref reader);
        }
        catch (JsonFieldError error)
        {
            // Keys are added from the innermost level outwards and Path reverses them: "id",
            // "[3]", "Items" becomes "Items[3].id".
            throw error.AtKey(Name);
        }

        // Reached only after a successful read, so a failed one leaves the field's earlier value.
        _set(target, value);
    }

    public override void Write(Utf8JsonWriter writer, object source, int depth)
    {
        writer.WritePropertyName(EncodedName);
        try
        {
            _converter.Write(writer, _get(source), depth);
        }
        catch (JsonFieldError error)
        {
            throw error.AtKey(Name);
        }
    }

    public override void EnsurePresent(object target)
    {
        // Never true for a non-nullable value type, so such fields keep their value.
        if (_get(target) is null)
        {
            _set(target, _converter.CreateEmpty());
        }
    }
}
