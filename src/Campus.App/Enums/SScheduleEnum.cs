/*
 * Gives each part of a lesson card a fixed number; constants only, with no logic or state.
 */
namespace Campus.App.Enums;

/// <summary>Holds the kinds of lesson-card element the card filler touches.</summary>
public static class SScheduleEnum
{
    public enum sScheduleEnum
    {
        /// <summary>
        /// Zero is also the enum's default, so an unset field reads as this kind.
        /// </summary>
        lesson_template = 0,
        lesson_template_full = 1,
        lesson_title = 2,
        lesson_time = 3,
        lesson_bonus = 4,
        lesson_teacher_name = 5,
        lesson_address = 6,
        lesson_class_number = 7,
        lesson_link = 8,
        lesson_template_full_child = 9,
        /// <summary>
        /// The five logo values run consecutively: logo n is 9 + n, so logo 3 is 12.
        /// </summary>
        lesson_student_logo_1 = 10,
        lesson_student_logo_2 = 11,
        lesson_student_logo_3 = 12,
        lesson_student_logo_4 = 13,
        lesson_student_logo_5 = 14,
        lesson_students_count = 15,
        lesson_description = 16,
        lesson_skype = 17,
        lesson_zoom = 18,
        lesson_teacher_image = 19,
    }
}
