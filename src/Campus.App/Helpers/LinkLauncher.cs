using System.Globalization;
using System.Text;
using Campus.App.View.Misc;
using Campus.Ui.Core;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Links;

namespace Campus.App.Helpers;

/// <summary>
/// Opens a link that came from the server: only the address <see cref="LinkAddress"/> makes of it
/// goes to the link opener, and a link that is refused, or that no handler takes, says so in the
/// link notice instead of a button that does nothing.
/// </summary>
public static class LinkLauncher
{
    public static bool Open(UiTree? tree, string? link)
    {
        if (tree == null)
        {
            return false;
        }

        if (!LinkAddress.TryPrepare(link, out var address, out var reason))
        {
            DebugLog.Write($"Link refused ({reason}): {Printable(link)}");
            ShowNotice(tree);
            return false;
        }

        if (tree.Services.TryGet<ILinkOpener>() is not { } opener || !opener.Open(address))
        {
            ShowNotice(tree);
            return false;
        }

        return true;
    }

    private static void ShowNotice(UiTree tree) => tree.Root.FindNode("gLinkNotice")?.GetComponent<TimedNoticeView>()?.Show();

    // The refused text goes to the log as one line, whatever breaks or hidden marks it carries.
    private static string Printable(string? text)
    {
        var line = new StringBuilder(text?.Length ?? 0);
        foreach (var c in text ?? string.Empty)
        {
            var category = char.GetUnicodeCategory(c);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                line.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            }
            else
            {
                line.Append(c);
            }
        }

        return line.ToString();
    }
}
