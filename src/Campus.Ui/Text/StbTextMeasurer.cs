using System.Runtime.InteropServices;
using StbTrueTypeSharp;

namespace Campus.Ui.Text;

/// <summary>
/// Font metrics of the embedded DejaVu Sans faces, computed the way raylib's LoadFontData and
/// MeasureTextEx do: each glyph's advance is truncated to whole pixels at <see cref="BaseSize"/>, a
/// run's width is the sum of advances scaled by fontSize / BaseSize plus <see cref="Spacing"/> between
/// glyphs, no kerning, a missing glyph measured as '?'. A backend that loads the same bytes at the same
/// base size and draws with the same spacing puts every glyph where the layout expects it.
/// </summary>
public sealed class StbTextMeasurer : ITextMeasurer
{
    public const int DefaultBaseSize = 64;

    /// <summary>Line box height as a multiple of the font size, before a label's own line spacing.</summary>
    public const float LineHeightFactor = 1.2f;

    private static readonly Dictionary<UiFontStyle, byte[]> FontCache = [];
    private static readonly Dictionary<UiFontStyle, (IntPtr Data, long Length)> FaceData = [];
    private static int[]? s_defaultCodepoints;
    private readonly Face?[] _faces = new Face?[4];

    public StbTextMeasurer(int baseSize = DefaultBaseSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(baseSize);
        BaseSize = baseSize;
    }

    /// <summary>The pixel height the glyph advances are taken at (raylib's Font.baseSize).</summary>
    public int BaseSize { get; }

    /// <summary>Extra distance between glyphs in reference units (raylib's spacing argument).</summary>
    public float Spacing { get; init; }

    /// <summary>The embedded resource name of a style's face.</summary>
    public static string ResourceName(UiFontStyle style) => (style & (UiFontStyle.Bold | UiFontStyle.Italic)) switch
    {
        UiFontStyle.Bold => "Campus.Ui.Fonts.DejaVuSans-Bold.ttf",
        UiFontStyle.Italic => "Campus.Ui.Fonts.DejaVuSans-Oblique.ttf",
        UiFontStyle.Bold | UiFontStyle.Italic => "Campus.Ui.Fonts.DejaVuSans-BoldOblique.ttf",
        _ => "Campus.Ui.Fonts.DejaVuSans.ttf",
    };

    /// <summary>The TTF bytes of a style, for the backend to load the same face (LoadFontFromMemory).</summary>
    public static byte[] FontBytes(UiFontStyle style)
    {
        style &= UiFontStyle.Bold | UiFontStyle.Italic;
        lock (FontCache)
        {
            if (!FontCache.TryGetValue(style, out var bytes))
            {
                using var stream = typeof(StbTextMeasurer).Assembly.GetManifestResourceStream(ResourceName(style))
                    ?? throw new InvalidOperationException($"font resource {ResourceName(style)} is missing");
                using var ms = new MemoryStream();
                stream.CopyTo(ms);
                bytes = ms.ToArray();
                FontCache[style] = bytes;
            }

            return bytes;
        }
    }

    /// <summary>
    /// A face of a style read in place from the embedded font, which stays mapped with the assembly:
    /// stb's own loader copies the whole file into native memory for every face opened (one per atlas
    /// size), and only the pages of the glyphs drawn are ever read. The info never owns the bytes.
    /// </summary>
    public static unsafe StbTrueType.stbtt_fontinfo OpenFace(UiFontStyle style)
    {
        var (data, _) = FaceBytes(style);
        var info = new StbTrueType.stbtt_fontinfo();
        if (StbTrueType.stbtt_InitFont(info, (byte*)data, 0) == 0)
        {
            throw new InvalidOperationException($"cannot read the font {ResourceName(style)}");
        }

        return info;
    }

    private static unsafe (IntPtr Data, long Length) FaceBytes(UiFontStyle style)
    {
        style &= UiFontStyle.Bold | UiFontStyle.Italic;
        lock (FontCache)
        {
            if (FaceData.TryGetValue(style, out var face))
            {
                return face;
            }

            using var stream = typeof(StbTextMeasurer).Assembly.GetManifestResourceStream(ResourceName(style))
                ?? throw new InvalidOperationException($"font resource {ResourceName(style)} is missing");
            if (stream is UnmanagedMemoryStream mapped)
            {
                face = ((IntPtr)mapped.PositionPointer, mapped.Length);
            }
            else
            {
                // An assembly loaded from bytes has no mapped image: one copy per style, kept for good.
                var copy = (byte*)NativeMemory.Alloc((nuint)stream.Length);
                stream.ReadExactly(new Span<byte>(copy, checked((int)stream.Length)));
                face = ((IntPtr)copy, stream.Length);
            }

            FaceData[style] = face;
            return face;
        }
    }

    /// <summary>
    /// The code points a backend should load into its atlas: ASCII, Latin-1, Latin Extended-A,
    /// Cyrillic and the punctuation the app's texts use — only those all four faces have.
    /// </summary>
    public static int[] DefaultCodepoints()
    {
        lock (FontCache)
        {
            if (s_defaultCodepoints == null)
            {
                var all = new StbTextMeasurer();
                s_defaultCodepoints = CandidateCodepoints()
                    .Where(cp => cp == ' ' || cp == 0xA0 || (all.HasGlyph(cp, UiFontStyle.Regular) && all.HasGlyph(cp, UiFontStyle.Bold)
                        && all.HasGlyph(cp, UiFontStyle.Italic) && all.HasGlyph(cp, UiFontStyle.Bold | UiFontStyle.Italic)))
                    .ToArray();
            }

            return [.. s_defaultCodepoints];
        }
    }

    private static int[] CandidateCodepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++)
        {
            list.Add(c);
        }

        for (var c = 0xA0; c <= 0x17F; c++)
        {
            list.Add(c);
        }

        for (var c = 0x400; c <= 0x4FF; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2010, 0x2011, 0x2012, 0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022,
            0x2026, 0x2030, 0x2039, 0x203A, 0x20AC, 0x20B4, 0x20BD, 0x2116, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x25CF]);
        return [.. list];
    }

    /// <summary>A glyph's advance in whole pixels at <see cref="BaseSize"/>, as raylib stores it; a missing glyph gives '?'.</summary>
    public int GlyphAdvance(int codePoint, UiFontStyle style) => FaceOf(style).Advance(codePoint);

    /// <summary>Width of one glyph at a font size (without spacing).</summary>
    public float GlyphWidth(int codePoint, float fontSize, UiFontStyle style) => FaceOf(style).Advance(codePoint) * fontSize / BaseSize;

    /// <summary>Distance from the top of the line box to the baseline, as a fraction of the font size.</summary>
    public float AscentFraction(UiFontStyle style) => FaceOf(style).AscentFraction;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, UiFontStyle style)
    {
        if (text.IsEmpty)
        {
            return 0;
        }

        var face = FaceOf(style);
        long sum = 0;
        var glyphs = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                continue;
            }

            sum += face.Advance(rune.Value);
            glyphs++;
        }

        return (sum * fontSize / BaseSize) + (Math.Max(0, glyphs - 1) * Spacing);
    }

    public float LineHeight(float fontSize) => fontSize * LineHeightFactor;

    public float EmFraction(UiFontStyle style) => FaceOf(style).EmFraction;

    public bool HasGlyph(int codePoint, UiFontStyle style) => FaceOf(style).Has(codePoint);

    private Face FaceOf(UiFontStyle style)
    {
        var i = (int)(style & (UiFontStyle.Bold | UiFontStyle.Italic));
        return _faces[i] ??= new Face((UiFontStyle)i, BaseSize);
    }

    /// <summary>One loaded face: its stb font info and the advances looked up so far.</summary>
    private sealed class Face
    {
        private readonly StbTrueType.stbtt_fontinfo _info;
        private readonly float _scale;
        private const int CommonLimit = 0x500;
        private readonly Dictionary<int, int> _advances = [];
        private readonly int[] _common = Enumerable.Repeat(-1, CommonLimit).ToArray();
        private readonly int _fallback;
        private readonly object _gate = new();

        public unsafe Face(UiFontStyle style, int baseSize)
        {
            _info = OpenFace(style);
            _scale = StbTrueType.stbtt_ScaleForPixelHeight(_info, baseSize);
            int ascent, descent, lineGap;
            StbTrueType.stbtt_GetFontVMetrics(_info, &ascent, &descent, &lineGap);
            AscentFraction = ascent / (float)(ascent - descent);
            EmFraction = StbTrueType.stbtt_ScaleForPixelHeight(_info, 1) / StbTrueType.stbtt_ScaleForMappingEmToPixels(_info, 1);
            _fallback = RawAdvance('?');
        }

        public float AscentFraction { get; }

        public float EmFraction { get; }

        public bool Has(int codePoint)
        {
            lock (_gate)
            {
                return StbTrueType.stbtt_FindGlyphIndex(_info, codePoint) > 0;
            }
        }

        public int Advance(int codePoint)
        {
            // The scripts the app's texts use are looked up without the lock: an advance never
            // changes once read, so two threads racing to fill a slot write the same value.
            var common = (uint)codePoint < CommonLimit;
            if (common && _common[codePoint] is var known and >= 0)
            {
                return known;
            }

            lock (_gate)
            {
                if (_advances.TryGetValue(codePoint, out var a))
                {
                    return a;
                }

                a = StbTrueType.stbtt_FindGlyphIndex(_info, codePoint) > 0 ? RawAdvance(codePoint) : _fallback;
                _advances[codePoint] = a;
                if (common)
                {
                    Volatile.Write(ref _common[codePoint], a);
                }

                return a;
            }
        }

        private unsafe int RawAdvance(int codePoint)
        {
            int advance, lsb;
            StbTrueType.stbtt_GetCodepointHMetrics(_info, codePoint, &advance, &lsb);
            return (int)(advance * _scale);
        }
    }
}
