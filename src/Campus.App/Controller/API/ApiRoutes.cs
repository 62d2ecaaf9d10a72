namespace Campus.App.Controller.API;

/// <summary>Paths of the server's endpoints, each appended directly to the base address.</summary>
public static class ApiRoutes
{
    public const string Languages = "/dc/lang";
    public const string Genders = "/dc/gender";
    public const string SignIn = "/jwts";
    public const string SignUp = "/users";
    public const string Student = "/users/self/profile";

    /// <summary>The student's own edit of the profile (PATCH); the reply is the profile record.</summary>
    public const string StudentSelf = "/users/self";
    public const string ScheduleToday = "/users/self/schedule/today";
    public const string Results = "/users/self/results";

    /// <summary>The list; a mark is this, "/", its kind, "/" and its id.</summary>
    public const string Favourites = "/users/self/favourites";

    /// <summary>The calendar feed's address (GET); "/reset" after it makes a new one (POST).</summary>
    public const string CalendarFeed = "/users/self/calendar";

    /// <summary>Ends the sign-in on the server: its refresh tokens are revoked.</summary>
    public const string SignOut = "/auth/sign-out";

    /// <summary>Followed by the lesson's id in decimal; the fetch and the post share it.</summary>
    public const string CheckIn = "/users/self/checkin?schedule_id=";
    public const string CheckInWindow = "/dc/checkin-window";

    /// <summary>The language list is always asked for in this language, whatever the interface shows.</summary>
    public const string LanguageListLanguage = "uk";
}
