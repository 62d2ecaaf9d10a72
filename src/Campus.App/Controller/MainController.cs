using Campus.App.Controller.API;
using Campus.App.Controller.Misc;
using Campus.App.Controller.Network;
using Campus.App.Controller.Registration;
using Campus.App.Controller.SProfile;
using Campus.App.Controller.SSchedule;
using Campus.App.Controller.SSchools;
using Campus.App.Helpers;
using Campus.App.Model;
using Campus.App.Notifications;

namespace Campus.App.Controller;

/// <summary>
/// The dispatcher: turns every notification into its route, a fixed sequence of calls on the
/// controllers it holds. Its start is the app's only entry point.
/// </summary>
public partial class MainController : MainElement
{
    public HelpersController helpersController = null!;
    public APIHelperController apiHelperController = null!;
    public RegNavigationController regNavigationController = null!;
    public InputValidController inputValidController = null!;
    public SignInController signInController = null!;
    public SignUpController signUpController = null!;
    public PassRecController passRecController = null!;
    public SProfileNavigationController sProfileNavigationController = null!;
    public SProfileUIController sProfileUIController = null!;
    public SEditProfileController sEditProfileController = null!;
    public SEditAboutController sEditAboutController = null!;
    public SEditSocialController SEditSocialController = null!;
    public SSchoolsNavigationController sSchoolsNavigationController = null!;
    public RegAPIController regApiController = null!;
    public APIHandlerController apiHandlerController = null!;
    public SetRegDataController setRegDataController = null!;
    public LanguageListController languageListController = null!;
    public StudentAPIController studentAPIController = null!;
    public SScheduleAPIController sScheduleAPIController = null!;
    public CheckInAPIController checkInAPIController = null!;
    public SetSProfileDataController setSProfileDataController = null!;
    public SetSScheduleDataController setSScheduleDataController = null!;
    public KeptCopyController keptCopyController = null!;
    public SScheduleCheckInController sScheduleCheckInController = null!;
    public LessonStateController lessonStateController = null!;
    public CacheController cacheController = null!;
    public SessionController sessionController = null!;
    public ResultsAPIController resultsAPIController = null!;
    public FavouritesAPIController favouritesAPIController = null!;
    public SResultsController sResultsController = null!;
    public SFavouritesController sFavouritesController = null!;
    public LessonChangeController lessonChangeController = null!;

    private static readonly string[] NoData = [];

    // The routes live in one partial file per area (MainController.Lifecycle.cs, .Registration.cs,
    // .Profile.cs, ...); the order in which the areas are tested is this method, and nothing else.

    /// <summary>
    /// Runs the route of every name that equals <paramref name="p_event_path"/>. Every name is
    /// tested, in a fixed order, even after one has matched; a name nobody knows does nothing.
    /// Errors are not caught: they end this notification and every one whose handling led to it.
    /// </summary>
    public virtual void OnNotification(string? p_event_path, object? p_target, string[] p_data)
    {
        OnLifecycle(p_event_path);
        OnRegistration(p_event_path, p_data);
        OnSProfile(p_event_path, p_target, p_data);
        OnSSchools(p_event_path);
    }

    protected override void Start()
    {
        // Settings must be in place before start-up reads them, wherever the model sits in the layout.
        app.model.ApplySettingsOverride();
        app.Notify(MainNotifications.app_start, this, NoData);
    }

    // A payload shorter than a route expects reads as empty text rather than failing the route.
    private static string At(string[] data, int index) => data is not null && index < data.Length ? data[index] ?? "" : "";

    protected static bool Is(string? name, string known) => string.Equals(name, known, StringComparison.Ordinal);
}
