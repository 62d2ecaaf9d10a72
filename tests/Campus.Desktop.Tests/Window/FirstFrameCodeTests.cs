using System.Reflection;
using Campus.Ui.Raylib.Rendering;
using Campus.Ui.Rendering;

namespace Campus.Desktop.Tests.Window;

/// <summary>
/// The first frame's collection code compiled ahead is worth something only while it is the code
/// the first frame runs: the same collections over the same element types. A member changing its
/// type, or going, leaves the warm-up compiling what nobody calls.
/// </summary>
public sealed class FirstFrameCodeTests
{
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static TheoryData<string, string, string> Users => new()
    {
        // what the first frame uses: owner type, member, and what of it runs in that frame
        { "Campus.Ui.Raylib.Input.RaylibInputReader", "_events", "the input events read each frame" },
        { "Campus.Ui.Raylib.Input.RaylibInputReader", "Read", "the frame's input handed on" },
        { "Campus.Ui.Raylib.Text.FontAtlas", "_glyphs", "an atlas's glyphs" },
        { "Campus.Ui.Raylib.Text.FontAtlasCache", "_atlases", "the atlases by face and size" },
        { "Campus.Ui.Raylib.Rendering.RaylibRenderer", "_clips", "the renderer's clip rectangles" },
        { "Campus.Ui.Rendering.DrawList", "Commands", "the draw list the renderer walks" },
    };

    [Theory]
    [MemberData(nameof(Users))]
    public void Each_collection_the_first_frame_uses_is_one_the_warm_up_compiles(string owner, string member, string what)
    {
        var type = MemberType(owner, member);
        Assert.True(Warmed().Contains(type), $"{what} ({owner}.{member}) is a {type}, which the warm-up does not compile");
    }

    [Fact]
    public void The_warm_up_compiles_no_collection_the_first_frame_does_not_use()
    {
        var used = Users.Select(row => MemberType((string)row[0], (string)row[1])).ToHashSet();
        var collections = Warmed().Where(t => !t.IsInterface && !t.IsNested && (t.Namespace == "System.Collections.Generic" || t.Name.Contains("Span`", StringComparison.Ordinal)));
        Assert.All(collections, t => Assert.True(used.Contains(t), $"the warm-up compiles {t}, which no member of the first frame is"));
    }

    /// <summary>The constructed generic types of the warm-up's locals that close over a type of ours.</summary>
    private static HashSet<Type> Warmed()
    {
        var code = typeof(RaylibRenderer).Assembly.GetType("Campus.Ui.Raylib.Window.FirstFrameCode", true)!;
        var compile = code.GetMethod("Compile", BindingFlags.Static | BindingFlags.Public)!;
        return compile.GetMethodBody()!.LocalVariables
            .Select(l => l.LocalType.IsByRef ? l.LocalType.GetElementType()! : l.LocalType)
            .Where(t => t.IsConstructedGenericType && t.GetGenericArguments().Any(Ours))
            .ToHashSet();
    }

    private static bool Ours(Type t) =>
        t.Assembly.GetName().Name is { } name && (name.StartsWith("Campus.", StringComparison.Ordinal) || name == "Raylib-cs")
        || (t.IsConstructedGenericType && t.GetGenericArguments().Any(Ours));

    private static Type MemberType(string owner, string member)
    {
        var assembly = owner.StartsWith("Campus.Ui.Raylib.", StringComparison.Ordinal) ? typeof(RaylibRenderer).Assembly : typeof(DrawList).Assembly;
        var type = assembly.GetType(owner);
        Assert.True(type != null, $"{owner} is gone");
        var found = type.GetMember(member, Members).SingleOrDefault();
        return found switch
        {
            FieldInfo f => f.FieldType,
            PropertyInfo p => p.PropertyType,
            MethodInfo m => m.ReturnType,
            _ => throw new Xunit.Sdk.XunitException($"{owner}.{member} is gone"),
        };
    }
}
