using Raylib_cs;

namespace Campus.Ui.Raylib.Text;

/// <summary>Where a glyph sits in its atlas (padding included) and how far its bitmap is from the pen, in atlas pixels.</summary>
internal readonly record struct GlyphQuad(Rectangle Source, float OffsetX, float OffsetY, bool Blank);
