using Campus.Ui.Input;
using Rl = Raylib_cs.Raylib;

namespace Campus.Ui.Raylib.Input;

/// <summary>The desktop clipboard, through the window; use on the UI thread only.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Rl.GetClipboardText_() ?? "";

    public void SetText(string text) => Rl.SetClipboardText(text ?? "");
}
