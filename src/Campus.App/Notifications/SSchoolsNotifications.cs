/*
 * Pairs an open and a close notification for each of three school panels, with button values whose
 * declared names equal the constants' text. Unlike the registration and profile names, this class
 * is static, so it cannot be attached to a node as a component.
 */
namespace Campus.App.Notifications;

/// <summary>Names of the schools section's notifications, and the enumeration its buttons are configured with.</summary>
public static class SSchoolsNotifications
{
    public const string s_schools_profile_open = nameof(s_schools_profile_open);
    public const string s_schools_profile_close = nameof(s_schools_profile_close);
    public const string s_schools_lesson_open = nameof(s_schools_lesson_open);
    public const string s_schools_lesson_close = nameof(s_schools_lesson_close);
    public const string s_schools_service_open = nameof(s_schools_service_open);
    public const string s_schools_service_close = nameof(s_schools_service_close);

    public enum ButtonNotifications
    {
        /// <summary>
        /// Opening values are even and the matching closing value is one higher, as with lesson at
        /// 2 and 3.
        /// </summary>
        s_schools_profile_open = 0,
        s_schools_profile_close = 1,
        s_schools_lesson_open = 2,
        s_schools_lesson_close = 3,
        s_schools_service_open = 4,
        s_schools_service_close = 5,
    }
}
