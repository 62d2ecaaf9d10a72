/*
 * Pins the link between three things that must agree: the numeric values of the notification
 * enumerations, the names NotificationName.Of gives for them, and the string constants of the
 * groups. The first two tests cast raw numbers and look at the name returned. The others read the
 * constants by reflection through Constants and compare them with their own identifiers or with
 * the names of an enumeration. No application is started and the tests share no mutable state.
 */
using System.Reflection;
using Campus.App.Notifications;
using static Campus.App.Notifications.RegistrationNotifications;
using SProfileButtons = Campus.App.Notifications.SProfileNotifications.ButtonNotifications;

namespace Campus.App.Tests.Notifications;

public sealed class NotificationNameTests
{
    [Fact]
    public void Enumeration_values_map_to_their_declared_names()
    {
        // Casting a number pins the position as well as the name: inserting or reordering a member
        // fails here even if every name still exists.
        Assert.Equal("r_try_sign_in", NotificationName.Of((ButtonNotifications)10));
        Assert.Equal("r_toggle_gender_changed", NotificationName.Of((DropdownNotifications)1));
        Assert.Equal("s_profile_open_notifications", NotificationName.Of((SProfileButtons)4));
        Assert.Equal("s_modal_check_in_init", NotificationName.Of((SProfileButtons)29));
        Assert.Equal("s_toggle_lang_changed", NotificationName.Of((SProfileNotifications.DropdownNotifications)0));
        Assert.Equal("s_schools_service_close", NotificationName.Of((SSchoolsNotifications.ButtonNotifications)5));
    }

    [Fact]
    public void A_number_outside_the_enumeration_has_no_name()
    {
        // Both ends are probed: -1 below the range, and the number just past the last named one,
        // such as 30 where 29 still has a name above. The expected answer is null, not an
        // exception or the digits as text.
        Assert.Null(NotificationName.Of((ButtonNotifications)(-1)));
        Assert.Null(NotificationName.Of((ButtonNotifications)16));
        Assert.Null(NotificationName.Of((DropdownNotifications)2));
        Assert.Null(NotificationName.Of((SProfileButtons)30));
        Assert.Null(NotificationName.Of((SSchoolsNotifications.ButtonNotifications)int.MaxValue));
    }

    [Theory]
    [InlineData(typeof(RegistrationNotifications), 23)]
    [InlineData(typeof(SProfileNotifications), 33)]
    [InlineData(typeof(SSchoolsNotifications), 6)]
    public void Every_name_of_a_group_is_spelled_as_its_constant(Type group, int count)
    {
        var constants = Constants(group);

        // The count has to be raised with each constant added to a group. It also keeps the next
        // assertion honest, since Assert.All passes on an empty collection.
        Assert.Equal(count, constants.Count);
        Assert.All(constants, c => Assert.Equal(c.Key, c.Value));
    }

    [Fact]
    public void Lifecycle_names_are_their_own_except_the_cache_update()
    {
        var constants = Constants(typeof(MainNotifications));

        Assert.Equal(9, constants.Count);
        // One constant has a value that differs from its identifier, so it is left out here and
        // its exact value is pinned on the next line.
        Assert.All(constants.Where(c => c.Key != nameof(MainNotifications.app_cache_update)), c => Assert.Equal(c.Key, c.Value));
        Assert.Equal("app_update_cache", constants[nameof(MainNotifications.app_cache_update)]);
    }

    public static TheoryData<Type, Type> EnumerationsOfGroups => new()
    {
        { typeof(ButtonNotifications), typeof(RegistrationNotifications) },
        { typeof(DropdownNotifications), typeof(RegistrationNotifications) },
        { typeof(SProfileButtons), typeof(SProfileNotifications) },
        { typeof(SProfileNotifications.DropdownNotifications), typeof(SProfileNotifications) },
        { typeof(SSchoolsNotifications.ButtonNotifications), typeof(SSchoolsNotifications) },
    };

    [Theory]
    [MemberData(nameof(EnumerationsOfGroups))]
    public void Enumerations_only_give_names_their_group_knows_but_the_two_profile_notification_buttons(Type enumeration, Type group)
    {
        var known = Constants(group).Values.ToHashSet(StringComparer.Ordinal);
        // Enum.GetNames lists names in order of value, so the expected array has to follow that
        // order too: the open button, number 4, comes before the close button.
        var unknown = Enum.GetNames(enumeration).Where(n => !known.Contains(n));

        var expected = enumeration == typeof(SProfileButtons)
            ? new[] { "s_profile_open_notifications", "s_profile_close_notifications" }
            : [];
        Assert.Equal(expected, unknown);
    }

    /// <summary>
    /// Takes only const strings declared on the group itself: IsLiteral drops static readonly
    /// fields, and nested enumerations are types, not fields. The key is the identifier and the
    /// value is the text that is sent.
    /// </summary>
    private static Dictionary<string, string> Constants(Type group) =>
        group.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .ToDictionary(f => f.Name, f => (string)f.GetRawConstantValue()!);
}
