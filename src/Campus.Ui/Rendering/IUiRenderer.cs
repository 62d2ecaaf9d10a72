namespace Campus.Ui.Rendering;

/// <summary>A backend that puts a frame's primitives on a surface.</summary>
public interface IUiRenderer
{
    /// <summary>Draws <paramref name="list"/> scaled by <paramref name="viewport"/> (letterboxed reference space).</summary>
    void Render(DrawList list, UiViewport viewport);
}
