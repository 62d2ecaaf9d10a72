using Campus.Ui.Platform.Links;

namespace Campus.Ui.Tests.Platform.Links;

public sealed class LinkAddressTests
{
    // A link's text as the server sends it → the address handed to the desktop, or null when refused.
    public static TheoryData<string, string?> Links => new()
    {
        { "https://campus.example/lesson/7", "https://campus.example/lesson/7" },
        { "https://campus.example", "https://campus.example/" },
        { "HTTP://Campus.Example/A", "http://campus.example/A" },
        { "https://campus.example/a?c=1&d=$(rm);e~\"<>", "https://campus.example/a?c=1&d=$(rm);e~%22%3C%3E" },
        { "https://школа.укр/урок", "https://школа.укр/%D1%83%D1%80%D0%BE%D0%BA" },
        { "skype:campus.teacher?call", "skype:campus.teacher?call" },
        { "zoommtg://zoom.example/join?confno=123", "zoommtg://zoom.example/join?confno=123" },
        { "MSTEAMS:/l/meetup-join/x", "msteams:/l/meetup-join/x" },
        { "tel:+380671234567", "tel:+380671234567" },
        { "mailto:teacher@campus.example?subject=Lesson", "mailto:teacher@campus.example?subject=Lesson" },

        // Mail links lose what would attach a file of this computer, however it is spelt.
        { "mailto:teacher@campus.example?attach=/etc/shadow&subject=Hi&Attachment=~/.ssh/id_rsa", "mailto:teacher@campus.example?subject=Hi" },
        { "mailto:teacher@campus.example?%61ttach=/etc/shadow#top", "mailto:teacher@campus.example#top" },

        // Schemes that reach files, run code or carry a page of their own.
        { "file:///etc/passwd", null },
        { "javascript:alert(1)", null },
        { "JavaScript:alert(1)", null },
        { "data:text/html,<b>x</b>", null },
        { "vbscript:msgbox", null },
        { "smb://host/share", null },
        { "ftp://files.example/x", null },

        // Not one address: white space anywhere (a second argument in the making), hidden characters.
        { "https://campus.example/x --new-window file:///etc/shadow", null },
        { " https://campus.example/", null },
        { "https://campus.example/\tx", null },
        { "https://campus.example/\nsecond-line", null },
        { "https://campus.example/\u00a0x", null },
        { "https://campus.example/\u2028x", null },
        { "https://campus.example/\u202Etxt.exe", null },
        { "https://campus.example/\u200Bx", null },
        { "https://campus.example/\uFEFF", null },
        { "https://campus.example/\U000E0041", null },

        // Not absolute, or a file address in disguise.
        { "/relative/path", null },
        { "\\\\host\\share", null },
        { "www.campus.example", null },
        { "--new-window", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_link_is_handed_over_as_its_normal_address_or_refused_with_a_reason(string text, string? handed)
    {
        var accepted = LinkAddress.TryPrepare(text, out var address, out var reason);

        Assert.Equal(handed, address);
        Assert.Equal(handed is not null, accepted);
        Assert.Equal(handed is null, reason.Length > 0);
    }

    [Fact]
    public void A_link_holding_half_a_character_is_refused()
    {
        // Kept out of the table: a lone surrogate does not survive the test runner's case names.
        Assert.False(LinkAddress.TryPrepare("https://campus.example/" + '\ud800', out _, out var reason));
        Assert.Equal("a broken character", reason);
    }
}
