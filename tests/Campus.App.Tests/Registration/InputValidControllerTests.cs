/*
 * Pins down the text rules of the registration form: phone number, e-mail, date, decimal number
 * and empty field. The checks are plain calls on one InputValidController, and each answers true
 * or false without throwing, even for null or very long text. The date and number tests first
 * switch to a foreign culture through CultureScope and then call AppCulture.Apply, to show that
 * the machine's locale does not affect the answer.
 */
using System.Globalization;
using Campus.App.Controller.Misc;

namespace Campus.App.Tests.Registration;

public sealed class InputValidControllerTests
{
    private readonly InputValidController _valid = new();

    /// <summary>
    /// The rows together require at least twelve digits running to the end of the text, once
    /// spaces, brackets and hyphens are ignored. Extra characters in front are accepted, as in
    /// "abc380671234567", but a trailing "x" is not. "+38067123456" fails because it has only
    /// eleven digits.
    /// </summary>
    [Theory]
    [InlineData("+380671234567", true)]
    [InlineData("380671234567", true)]
    [InlineData("+38 (067) 123-45-67", true)]
    [InlineData("  +380671234567  ", true)]
    [InlineData("+38067123456", false)]
    [InlineData("38067123456", false)]
    [InlineData("abc380671234567", true)]
    [InlineData("+3806712345678", true)]
    [InlineData("1380671234567", true)]
    [InlineData("380671234567x", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("+", false)]
    [InlineData("+38\u0000067123456", false)]
    public void IsValidNumber(string number, bool expected) => Assert.Equal(expected, _valid.IsValidNumber(number));

    [Fact]
    public void IsValidNumber_counts_any_unicode_decimal_digit()
    {
        // Arabic-Indic digits are decimal digits to the pattern, as the rule says.
        Assert.True(_valid.IsValidNumber("+" + new string('\u0663', 12)));
    }

    /// <summary>
    /// Unlike a phone number, an address is not trimmed: one space on either side makes it invalid.
    /// A correct address wrapped in angle brackets or preceded by a display name is refused too.
    /// </summary>
    [Theory]
    [InlineData("student@example.com", true)]
    [InlineData("first.last+tag@school.example.org", true)]
    [InlineData(" student@example.com", false)]
    [InlineData("student@example.com ", false)]
    [InlineData("Student Name <student@example.com>", false)]
    [InlineData("<student@example.com>", false)]
    [InlineData("student.example.com", false)]
    [InlineData("student@", false)]
    [InlineData("@example.com", false)]
    [InlineData("", false)]
    [InlineData("a@b@c.com", false)]
    [InlineData("stu\u0001dent@example.com", false)]
    public void IsValidEmail(string email, bool expected) => Assert.Equal(expected, _valid.IsValidEmail(email));

    /// <summary>
    /// A missing text counts as invalid input, so callers need no null check before asking.
    /// </summary>
    [Fact]
    public void Checks_answer_false_for_a_missing_text()
    {
        Assert.False(_valid.IsValidEmail(null!));
        Assert.False(_valid.IsValidNumber(null!));
        Assert.False(_valid.IsValidDate(null!));
        Assert.False(_valid.IsValidFloat(null!));
    }

    /// <summary>
    /// The 31st tells the order apart: "12/31/2008" is valid and "31/12/2008" is not, as there is
    /// no month 31. The day must exist in that year, so 29 February passes for 2000 but not for
    /// 1900. Year-first dates and a time after the date are accepted.
    /// </summary>
    [Theory]
    [InlineData("1990-01-01", true)]
    [InlineData("2/28/1990", true)]
    [InlineData("2/30/1990", false)]
    [InlineData("12/31/2008", true)]
    [InlineData("31/12/2008", false)]
    [InlineData("2/29/2000", true)]
    [InlineData("2/29/1900", false)]
    [InlineData("//", false)]
    [InlineData("", false)]
    [InlineData("1/1/1990 10:30", true)]
    public void IsValidDate_reads_month_first_in_the_app_culture_on_any_machine(string date, bool expected)
    {
        // A machine whose own locale reads day first must not change how the form's text is read.
        using var _ = new CultureScope("uk-UA");
        // Apply has to come after the scope has set the foreign culture; in the other order the
        // scope would override the app culture and the month-first rows would be read by Ukrainian
        // rules.
        AppCulture.Apply();
        Assert.Equal(expected, _valid.IsValidDate(date));
    }

    /// <summary>
    /// German uses the comma as its decimal sign, so "1,234.5" is read properly only if the app
    /// culture has replaced it. Surrounding spaces, a sign and an exponent are allowed.
    /// </summary>
    [Theory]
    [InlineData("12.5", true)]
    [InlineData(" -1.5e3 ", true)]
    [InlineData("1,234.5", true)]
    [InlineData("1.2.3", false)]
    [InlineData("abc", false)]
    [InlineData("", false)]
    public void IsValidFloat_uses_the_app_culture(string number, bool expected)
    {
        using var _ = new CultureScope("de-DE");
        AppCulture.Apply();
        Assert.Equal(expected, _valid.IsValidFloat(number));
    }

    /// <summary>
    /// Tabs, line breaks and the no-break space count as blank like ordinary spaces; any other
    /// character makes the field non-empty.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("   ", true)]
    [InlineData("\t\u00a0\n", true)]
    [InlineData(" x ", false)]
    public void Empty_field_rule(string? text, bool empty) => Assert.Equal(empty, InputValidController.IsEmpty(text));

    [Fact]
    public void Huge_inputs_are_judged_without_hanging()
    {
        var digits = new string('7', 10_000);
        Assert.True(_valid.IsValidNumber(digits));
        // The trailing "x" makes a long run of digits fail only at its end, the case where a
        // pattern that retries from each position would do the most work.
        Assert.False(_valid.IsValidNumber(digits + "x"));
        Assert.False(_valid.IsValidEmail(new string('a', 10_000)));
        Assert.False(_valid.IsValidDate(new string('1', 10_000)));
    }

    /// <summary>
    /// Sets the current culture for one test and restores the previous state on disposal, so a
    /// foreign locale does not leak into later tests.
    /// </summary>
    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so these two hold the cultures from
        /// before the switch.
        /// </summary>
        private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
        private readonly CultureInfo _ui = CultureInfo.CurrentUICulture;

        public CultureScope(string name)
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        }

        public void Dispose()
        {
            CultureInfo.CurrentCulture = _culture;
            // The constructor leaves the UI culture alone, but it is restored as well, so a change
            // made to it inside the scope ends with the scope.
            CultureInfo.CurrentUICulture = _ui;
        }
    }
}
