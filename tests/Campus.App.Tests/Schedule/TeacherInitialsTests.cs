/*
 * Checks the initials that stand in the teacher's circle when no picture covers them. The app test
 * serves a lesson with a blank, missing or real picture address, opens the full card by clicking
 * the short one, and looks at both layers. The other test calls NameInitials.Of directly with
 * awkward names.
 */
using Campus.App.Enums;
using Campus.App.Helpers;
using Campus.App.Tests.Api;
using Campus.App.Tests.Support;
using Campus.Ui.Elements;
using Campus.Ui.Testing;
using static Campus.App.Tests.Schedule.Lessons;
using static Campus.App.Tests.Schedule.TodayLessonsTests;

namespace Campus.App.Tests.Schedule;

public sealed class TeacherInitialsTests
{
    private const string TodayPath = "/users/self/schedule/today";
    private const string Picture = "https://cdn.campus.test/teacher.bmp";
    private const string Missing = "https://cdn.campus.test/missing.bmp";

    public static TheoryData<string, bool> Pictures => new()
    {
        // The picture's address, and whether a picture comes to cover the initials.
        { "", false },
        { "   ", false },
        { Missing, false },
        { Picture, true },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public async Task A_teacher_without_a_picture_shows_their_initials_in_the_circle(string src, bool pictured)
    {
        using var t = TestApp.SignedIn();
        t.Http.Route("GET", Picture, ScriptedReply.Bytes(TestBitmap.Solid(8, 8, 200, 40, 40), "image/bmp"));
        t.Http.Route("GET", Missing, new ScriptedReply { Status = 404 });
        t.Reply(TodayPath, Today(Lesson(11, with: [("teacher_name", "Petro Hnatenko"), ("src_jpg", src)])));
        await t.OpenToday();

        // The click matters: the picture is requested when the full card opens, not when the list
        // is built.
        t.TodayCards[0].GetComponent<UiButton>()!.Click();
        await t.Idle();

        var picture = Element(t.TodayCards[1], SScheduleEnum.sScheduleEnum.lesson_teacher_image);
        // The picture is a child of the initials label, so the initials have to stay active even
        // when a picture covers them; hiding them would hide the picture too.
        var initials = picture.Parent!;
        Assert.True(initials.ActiveInHierarchy, "the circle is hidden");
        Assert.Equal("PH", initials.GetComponent<UiLabel>()!.Text);
        Assert.Equal(pictured, picture.ActiveInHierarchy);
        // A picture answered with 404 must leave the initials in place without raising an error in
        // the host.
        Assert.Empty(t.Host.Errors);
    }

    /// <summary>
    /// Middle names are skipped, a single name gives one letter, and results are upper case.
    /// Leading punctuation is passed over, a combining accent stays with its letter, and a name
    /// without letters gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("Olena Kovalenko", "OK")]
    [InlineData("kovalenko olena petrivna", "KP")]
    [InlineData("Iryna", "I")]
    [InlineData("  Taras   Bondarenko  ", "TB")]
    [InlineData("Dr. (Andrii) Melnyk", "DM")]
    [InlineData("Émile e\u0301tienne", "ÉE\u0301")]
    [InlineData("Юлія Їжак", "ЮЇ")]
    [InlineData("", "")]
    [InlineData("  ", "")]
    [InlineData("42 -", "")]
    public void Initials_are_the_first_letters_of_the_first_and_the_last_name(string name, string expected) =>
        Assert.Equal(expected, NameInitials.Of(name));
}
