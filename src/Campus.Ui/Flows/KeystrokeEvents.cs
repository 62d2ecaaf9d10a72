using System.Globalization;
using Campus.Ui.Input;

namespace Campus.Ui.Flows;

/// <summary>The input events a keyboard would produce for a piece of text.</summary>
public static class KeystrokeEvents
{
    /// <summary>One text event per character (surrogate pairs kept whole); '\n' is Enter, '\t' Tab, '\b' Backspace.</summary>
    public static List<UiInputEvent> For(string text)
    {
        var events = new List<UiInputEvent>();
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
        {
            var element = e.GetTextElement();
            events.Add(element switch
            {
                "\n" or "\r\n" or "\r" => UiInputEvent.KeyPress(UiKey.Enter),
                "\t" => UiInputEvent.KeyPress(UiKey.Tab),
                "\b" => UiInputEvent.KeyPress(UiKey.Backspace),
                _ => UiInputEvent.Typed(element),
            });
        }

        return events;
    }
}
