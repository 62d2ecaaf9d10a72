using Campus.Ui.Input;
using Campus.Ui.Raylib.Text;
using Campus.Ui.Rendering;
using Campus.Ui.Text;
using Raylib_cs;

namespace Campus.Ui.Raylib.Window;

/// <summary>
/// The framework's collections over this backend's own value types, as the window's first frame uses
/// them: the framework ships no precompiled code for such instantiations, so each of these methods is
/// compiled on first call (about 50 of them, 2–3 ms). Run on a pool thread while the window opens,
/// the first frame finds them compiled. Only the types matter, not what is stored, and they must be
/// exactly the types of the members the first frame uses (FirstFrameCodeTests holds the two together).
/// </summary>
internal static class FirstFrameCode
{
    public static void Compile()
    {
        // The input read each frame (RaylibInputReader, the host's injected and extra input).
        var events = new List<UiInputEvent>();
        for (var i = 0; i < 5; i++)
        {
            events.Add(default);
        }

        IReadOnlyList<UiInputEvent> read = events;
        foreach (var e in read)
        {
            _ = e;
        }

        events.AddRange(read);
        _ = events.Count;
        events.Clear();

        // A font atlas's glyphs, and the atlases by face and size (FontAtlas, FontAtlasCache).
        var glyphs = new Dictionary<int, GlyphQuad>();
        for (var i = 0; i < 20; i++)
        {
            glyphs[i] = default;
        }

        _ = glyphs.TryGetValue(1, out _);
        var atlases = new Dictionary<(UiFontStyle Style, int Size), FontAtlas>();
        for (var i = 0; i < 20; i++)
        {
            atlases[(UiFontStyle.Bold, i)] = null!;
        }

        _ = atlases.TryGetValue((UiFontStyle.Regular, 1), out _);

        // The renderer's clip rectangles and its walk over the draw list.
        var clips = new Stack<Rectangle>();
        clips.Push(default);
        _ = clips.Count;
        _ = clips.Pop();
        clips.Clear();
        foreach (ref readonly var command in (ReadOnlySpan<DrawCommand>)new DrawCommand[1])
        {
            _ = command.Kind;
        }
    }
}
