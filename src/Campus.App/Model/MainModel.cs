using Campus.App.Data.Common;
using Campus.App.Data.Registration;
using Campus.App.Data.SProfile;
using Campus.App.Data.SSchedule;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Rendering;

namespace Campus.App.Model;

/// <summary>
/// The one record of application state. Record fields are never null at load, so controllers can
/// fill request records in place. Settings come from the layout and may be replaced at composition
/// through <see cref="AppSettingsOverride"/>.
/// </summary>
public sealed class MainModel : UiComponent
{
    public bool editorMode;
    public string devRoute = "https://campus.example.org/api/v2";

    /// <summary>Shown beside a profile input that fails its check.</summary>
    public UiTexture? sProfileIconWarning;

    /// <summary>Shown beside a profile input that passes, to clear it.</summary>
    public UiTexture? sProfileIconClearInput;

    /// <summary>A public site that answers any simple request; the connectivity probe asks it.</summary>
    public string probeAddress = "https://example.com/";

    public string defaultLanguage = "en";
    public string currentLanguage = "";
    public string currentGender = "";
    public LanguageData[]? languageData = [];
    public LocalizationData[]? localizationData = [];
    public CacheData cacheData = new();

    /// <summary>Raised after every change of the interface language; every localised text listens.</summary>
    public UiEvent languageChanged = new();

    public SignInReqData signInReqData = new();
    public SignInResData signInResData = new();
    public SignUpReqData signUpReqData = new();
    public SignUpResData signUpResData = new();
    public GenderResData[]? genderList = [];
    public StudentResDataHelper studentResDataHelper = new();
    public StudentResData studentResData = new();
    public List<SScheduleTodResData> sScheduleTodResData = [];
    public SScheduleTodResDataHelper[]? sScheduleTodResDataHelper = [];
    public SScheduleResData? sScheduleResData = new();

    public string[] sScheduleRoutes =
    [
        "/users/self/schedule/week/prev",
        "/users/self/schedule/week/current",
        "/users/self/schedule/week/next",
    ];

    public SScheduleCheckInGetData sScheduleCheckInGetData = new();

    /// <summary>The server's check-in window, read once at start; it counts once the server has answered (<see cref="checkInWindowKnown"/>).</summary>
    public CheckInWindowData checkInWindow = new();

    public bool checkInWindowKnown;

    /// <summary>The check-in window when the server has told it, else none: the buttons then leave the judgement to the server.</summary>
    public CheckInWindowData? KnownCheckInWindow => checkInWindowKnown ? checkInWindow : null;
    public SScheduleCheckInPostReqData sScheduleCheckInPostReqData = new();
    public SScheduleTodResData SScheduleCurrentCheckInTodResData = new();

    /// <summary>Check-in toggles of the short and the full card of the lesson whose check-in was pressed last.</summary>
    public UiToggle? SScheduleCurrentCheckInToggle;

    public UiToggle? SScheduleCurrentCheckInToggleFull;

    /// <summary>The results last fetched.</summary>
    public SResultsData sResultsData = new();

    /// <summary>The favourites as the server last answered them.</summary>
    public SFavouritesData sFavouritesData = new();

    private bool _settingsApplied;

    /// <summary>
    /// Puts the composition's settings over the layout's values, once per model. Runs from the
    /// model's own start and again, harmlessly, from the dispatcher's, whichever comes first.
    /// </summary>
    public void ApplySettingsOverride()
    {
        if (_settingsApplied)
        {
            return;
        }

        _settingsApplied = true;
        var settings = Tree?.Services.TryGet<AppSettingsOverride>();
        if (settings == null)
        {
            return;
        }

        if (!string.IsNullOrWhiteSpace(settings.DevRoute))
        {
            devRoute = settings.DevRoute;
        }

        if (!string.IsNullOrWhiteSpace(settings.ProbeAddress))
        {
            probeAddress = settings.ProbeAddress;
        }

        if (settings.EditorMode is { } editor)
        {
            editorMode = editor;
        }

        if (!string.IsNullOrWhiteSpace(settings.DefaultLanguage))
        {
            defaultLanguage = settings.DefaultLanguage;
        }

        if (settings.SScheduleRoutes is { Count: 3 } routes)
        {
            sScheduleRoutes = [.. routes];
        }
    }

    protected override void Start() => ApplySettingsOverride();
}
