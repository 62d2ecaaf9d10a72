/*
 * Abstracts clipboard text so hosts can supply their own, such as MemoryClipboard.
 */
namespace Campus.Ui.Input;

public interface IClipboard
{
    string GetText();

    void SetText(string text);
}
