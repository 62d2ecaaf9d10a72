using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Campus.Ui.Platform.Json;

/// <summary>
/// Typed field accessors and constructors of record classes as a few instructions of IL each: the
/// speed of compiled code without loading and running an expression-tree compiler for every field.
/// Each method takes a leading unused argument and is bound to it, so a call goes straight in
/// without the static-delegate thunk. Where nothing compiles IL at run time (a native build, or an
/// interpreter) the reader reaches fields and constructors through reflection instead.
/// </summary>
internal static class EmittedAccessors
{
    private const string NeedsJit = "Emits IL; callers check Usable first.";

    /// <summary>
    /// Whether emitted methods run as compiled code here; callers test
    /// <see cref="RuntimeFeature.IsDynamicCodeSupported"/> beside it, which the analysers know.
    /// </summary>
    public static bool Compiled => RuntimeFeature.IsDynamicCodeCompiled;

    [RequiresDynamicCode(NeedsJit)]
    public static Func<object, T> Getter<T>(FieldInfo field)
    {
        var method = New($"get_{field.Name}", typeof(T), [typeof(object)], field.DeclaringType!);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, field.DeclaringType!);
        il.Emit(OpCodes.Ldfld, field);
        il.Emit(OpCodes.Ret);
        return (Func<object, T>)method.CreateDelegate(typeof(Func<object, T>), null);
    }

    [RequiresDynamicCode(NeedsJit)]
    public static Action<object, T> Setter<T>(FieldInfo field)
    {
        var method = New($"set_{field.Name}", typeof(void), [typeof(object), typeof(T)], field.DeclaringType!);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, field.DeclaringType!);
        il.Emit(OpCodes.Ldarg_2);
        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        return (Action<object, T>)method.CreateDelegate(typeof(Action<object, T>), null);
    }

    [RequiresDynamicCode(NeedsJit)]
    public static Func<object> Constructor(ConstructorInfo constructor)
    {
        var method = New($"new_{constructor.DeclaringType!.Name}", typeof(object), [], constructor.DeclaringType!);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Newobj, constructor);
        il.Emit(OpCodes.Ret);
        return (Func<object>)method.CreateDelegate(typeof(Func<object>), null);
    }

    [RequiresDynamicCode(NeedsJit)]
    private static DynamicMethod New(string name, Type returnType, Type[] parameters, Type owner) =>
        new(name, returnType, [typeof(object), .. parameters], owner.Module, skipVisibility: true);
}
