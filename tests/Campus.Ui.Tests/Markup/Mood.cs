/*
 * Supplies the enum values that layout attributes name in the tests.
 */
namespace Campus.Ui.Tests.Markup;

public enum Mood
{
    Calm,
    Busy,
    r_try_sign_in,
}
