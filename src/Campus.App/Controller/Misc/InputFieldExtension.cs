using Campus.Ui.Elements;

namespace Campus.App.Controller.Misc;

public static class InputFieldExtension
{
    /// <summary>Focuses the input first, so the student can type the new text at once.</summary>
    public static void Clear(this UiTextInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        input.Select();
        input.Text = "";
    }
}
