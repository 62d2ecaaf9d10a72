using System.Reflection;
using System.Reflection.Emit;

namespace Campus.Ui.Platform.Json;

/// <summary>
/// Typed field accessors and constructors of record classes as a few instructions of IL each: the
/// speed of compiled code without loading and running an expression-tree compiler for every field.
/// Each method takes a leading unused argument and is bound to it, so a call goes straight in
/// without the static-delegate thunk.
/// </summary>
internal static class EmittedAccessors
{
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

    public static Func<object> Constructor(ConstructorInfo constructor)
    {
        var method = New($"new_{constructor.DeclaringType!.Name}", typeof(object), [], constructor.DeclaringType!);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Newobj, constructor);
        il.Emit(OpCodes.Ret);
        return (Func<object>)method.CreateDelegate(typeof(Func<object>), null);
    }

    private static DynamicMethod New(string name, Type returnType, Type[] parameters, Type owner) =>
        new(name, returnType, [typeof(object), .. parameters], owner.Module, skipVisibility: true);
}
