using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Campus.Ui.Raylib.Rendering;

/// <summary>The GPU copy of a <see cref="Campus.Ui.Rendering.UiTexture"/>, kept in its BackendHandle.</summary>
internal sealed class RaylibTextureHandle(Texture2D texture)
{
    public Texture2D Texture { get; } = texture;
}
