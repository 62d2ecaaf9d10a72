/*
 * Checks which typed characters a field of each content type lets in. Each case gives the present
 * text, the selection that the typing replaces and the typed string; the answer is only the
 * accepted part of the typing, not the merged text.
 */
using Campus.Ui.Elements;

namespace Campus.Ui.Tests.Elements;

public sealed class ContentTypeFilterTests
{
    /// <summary>
    /// Signs and separators depend on what stays around the selection. Typing a comma into "1.5"
    /// over [1, 2) is accepted because the dot is being replaced, while a dot typed at 0 is refused
    /// because the old one stays. Characters are also judged in turn: in "-12-3a4" the first minus
    /// gets in and the second does not.
    /// </summary>
    public static TheoryData<UiContentType, string, int, int, string, string> Cases => new()
    {
        // type; text; selection being replaced [start, end); typed; what gets in
        { UiContentType.Standard, "", 0, 0, "ok \U0001F600 e\u0301", "ok \U0001F600 e\u0301" },
        { UiContentType.Password, "", 0, 0, "p\U0001F600ß", "p\U0001F600ß" },
        { UiContentType.Phone, "", 0, 0, "+38 (050) 123-45-67 abc", "+38 (050) 123-45-67 " },
        { UiContentType.Phone, "", 0, 0, "тел.\U0001F4DE 050", " 050" },
        { UiContentType.Integer, "", 0, 0, "-12-3a4", "-1234" },
        { UiContentType.Integer, "12", 1, 1, "-", "" },
        { UiContentType.Integer, "-5", 0, 0, "-", "" },
        { UiContentType.Integer, "-5", 0, 1, "-", "-" },
        { UiContentType.Integer, "5", 0, 0, "-\U0001F600", "-" },
        { UiContentType.Decimal, "", 0, 0, "-1.5.2,7", "-1.527" },
        { UiContentType.Decimal, "1.5", 3, 3, ",2", "2" },
        { UiContentType.Decimal, "1.5", 0, 0, ".", "" },
        { UiContentType.Decimal, "1.5", 1, 2, ",", "," },
        { UiContentType.Decimal, "-1", 0, 0, "-", "" },
        { UiContentType.Email, "", 0, 0, "ivan petrenko+uni@mail.ua", "ivanpetrenko+uni@mail.ua" },
        { UiContentType.Email, "", 0, 0, "a\"b(c)\U0001F600", "abc" },
        { UiContentType.Name, "", 0, 0, "Іван-Петро О'Нілл 2", "Іван-Петро О'Нілл " },
        { UiContentType.Name, "", 0, 0, "Zoe\u0308 O’Brien Jr.\U0001F600", "Zoe\u0308 O’Brien Jr." },
        { UiContentType.Alphanumeric, "", 0, 0, "a-b_c 1Ї", "abc1Ї" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_content_type_takes_only_its_characters_given_the_text_around_the_selection(
        UiContentType type, string text, int start, int end, string typed, string expected) =>
        Assert.Equal(expected, ContentTypeFilter.Accepted(type, text, start, end, typed));
}
