/*
 * Gathers references to the nodes, inputs, labels, toggles and loaders of the screens in one
 * component, so code that holds it can reach an element without searching the node tree. It has no
 * methods, events or checks: the fields are public and mutable and are filled from outside, so
 * they may be read only after that. Fields that belong together, such as an input and its error
 * label, are paired by the code that uses them.
 */
using Campus.App.Helpers;
using Campus.App.Model;
using Campus.App.View.Misc;
using Campus.App.View.SProfile;
using Campus.App.View.SSchedule;
using Campus.App.View.SSchools;
using Campus.Ui.Core;
using Campus.Ui.Elements;

namespace Campus.App.View;

/// <summary>The registry of UI elements the controllers show, hide and fill; every field is wired in the layout.</summary>
public sealed class MainView : MainElement
{
    /// <summary>
    /// The null! initialiser only quiets the compiler: the field is null until wired, and using a
    /// member of it earlier throws a NullReferenceException. Other fields declared this way behave
    /// alike.
    /// </summary>
    public SSchoolsView sSchoolsView = null!;
    public SScheduleView sScheduleView = null!;
    public HiddenLocalizationView HiddenLocalizationView = null!;
    public UiNode gRegistration = null!;
    public UiNode gStudentProfile = null!;
    public UiNode sMain = null!;
    /// <summary>
    /// Empty rather than null before wiring, so a loop over it does nothing, whereas reading index
    /// 0 throws.
    /// </summary>
    public StudentResView[] studentResViews = [];
    public SScheduleTodView[] sScheduleViews = [];

    public UiNode sProfile = null!;
    public UiNode sSchedule = null!;
    public UiNode sSchools = null!;
    public UiNode sResults = null!;
    public UiToggle sBMenuToggleProfile = null!;
    public UiToggle sBMenuToggleSchedule = null!;
    public UiToggle sBMenuToggleSchools = null!;
    public UiToggle sBMenuToggleResults = null!;
    public UiToggleGroup sBMenuToggleGroup = null!;

    public UiNode sProfileInfo = null!;
    public UiNode sProfileContent = null!;
    public UiNode sProfileSettings = null!;
    public UiNode sProfileFavorites = null!;
    public UiNode sProfileMyQR = null!;
    public UiNode sProfileLessonStudents = null!;
    public UiNode sProfileFamilyInfo = null!;
    public UiButton sProfileBtnShowMore = null!;
    public UiButton sProfileBtnHideMore = null!;
    public UiButton sProfileBtnOpenFavorite = null!;
    public UiButton sProfileBtnOpenQR = null!;
    public UiButton sProfileBtnCloseFavorite = null!;
    public UiButton sProfileBtnCloseQR = null!;

    public UiButton sSettingsBtnOpenLang = null!;
    public UiButton sSettingsBtnOpenPersonal = null!;
    public UiButton sSettingsBtnOpenSocial = null!;
    public UiButton sSignOut = null!;
    public UiNode sSettingsLang = null!;
    public UiNode sSettingsProfile = null!;
    public UiNode sSettingsAbout = null!;
    public UiNode sSettingsSocial = null!;
    public UiButton sProfileBtnCloseSettings = null!;
    public UiLabel sSettingsAboutMeCounter = null!;
    public UiTextInput sSettingsInputName = null!;
    public UiTextInput sSettingsInputNumber = null!;
    public UiTextInput sSettingsInputEmail = null!;
    public UiTextInput sSettingsInputCity = null!;
    public UiTextInput sSettingsInputAboutMe = null!;
    public UiTextInput sSettingsInputInstagram = null!;
    public UiTextInput sSettingsInputFacebook = null!;
    public UiTextInput sSettingsInputLinkedIn = null!;
    public UiTextInput sSettingsInputTwitter = null!;
    /// <summary>
    /// Just the name, number and email inputs have an icon field here, so a loop over the nine
    /// settings inputs cannot expect one for each.
    /// </summary>
    public UiImage sSettingsIconClearName = null!;
    public UiImage sSettingsIconClearNumber = null!;
    public UiImage sSettingsIconClearEmail = null!;
    public UiNode sDropLanguage = null!;
    public UiLabel sDropLangOut = null!;

    /// <summary>
    /// Separate from sProfileTodayFailed, so an empty day and a failed fetch can look different;
    /// nothing here keeps the two from showing together.
    /// </summary>
    public UiNode sProfileTodayEmpty = null!;

    /// <summary>Shown in the place of today's list when its fetch failed, with a Retry.</summary>
    public UiNode? sProfileTodayFailed;

    /// <summary>Shown in the place of a week (by week index) when its fetch failed, with a Retry.</summary>
    public UiNode[] sScheduleFailed = [];
    public UiNode sProfileTodayTemplateShort = null!;
    public UiNode sProfileTodayTemplateFull = null!;

    public UiPullRefresh sPullRefresh = null!;
    public UiImage sDropFlagOut = null!;
    public UiToggle sLanguageToggle = null!;
    public UiLabel sLanguageToggleLabel = null!;

    /// <summary>
    /// No field records which of these nodes is showing, so moving between them means hiding the
    /// old one as well as showing the new.
    /// </summary>
    public UiNode rSplash = null!;
    public UiNode rLang = null!;
    public UiNode rSinSup = null!;
    public UiNode rRole = null!;
    public UiNode rSignIn = null!;
    public UiNode rForgotP = null!;
    public UiNode rSignUp = null!;
    public UiNode rProgressBar = null!;
    public UiNode rDropLanguage = null!;
    public UiNode rDropGender = null!;
    public UiTextInput rSignInPhone = null!;
    public UiTextInput rSignInPassword = null!;
    public UiTextInput rPassRecEmail = null!;
    public UiTextInput rSignUpPhone = null!;
    public UiTextInput rSignUpEmail = null!;
    public UiTextInput rSignUpPassword = null!;
    public UiTextInput rSignUpConfirmPassword = null!;
    public UiTextInput rSignUpFirstName = null!;
    public UiTextInput rSignUpLastName = null!;
    public UiTextInput rSignUpSurname = null!;
    public UiLabel rSignUpGender = null!;
    /// <summary>
    /// The date is typed in three inputs but has one error label, rSignUpErrorBirth. The parts must
    /// be judged together: 31 is a possible day and 2 a possible month, yet 31 and 2 make no date.
    /// </summary>
    public UiTextInput rSignUpDate = null!;
    public UiTextInput rSignUpMonth = null!;
    public UiTextInput rSignUpYear = null!;
    public UiToggle rSignUpPrivacy = null!;
    public UiLabel rSignInErrorNumber = null!;
    public UiLabel rSignInErrorPassword = null!;
    public UiLabel rPassRecErrorEmail = null!;
    public UiLabel rSignUpErrorEmail = null!;
    /// <summary>
    /// Goes with rSignUpPhone, although the suffixes differ.
    /// </summary>
    public UiLabel rSignUpErrorNumber = null!;
    public UiLabel rSignUpErrorPassword = null!;
    public UiLabel rSignUpErrorConfirmPassword = null!;
    public UiLabel rSignUpErrorFirstName = null!;
    public UiLabel rSignUpErrorLastName = null!;
    public UiLabel rSignUpErrorGender = null!;
    public UiLabel rSignUpErrorBirth = null!;
    public UiLabel rSignUpErrorPrivacy = null!;
    public UiLabel rDropLangOut = null!;
    public UiLabel rDropGenderOut = null!;
    public UiToggle rGenderToggle = null!;
    public UiLabel rGenderToggleLabel = null!;
    public UiToggle rLanguageToggle = null!;
    public UiLabel rLanguageToggleLabel = null!;

    public LoaderHelper sProfileLoaderHelper = null!;
    /// <summary>
    /// An array, unlike the single profile loader, so check an index against Length first.
    /// </summary>
    public LoaderHelper[] sScheduleLoaderHelper = [];
    /// <summary>
    /// The dialog's message is a separate label that nothing here clears, so set its text whenever
    /// the dialog is opened.
    /// </summary>
    public UiNode sProfileModalYesNo = null!;
    public UiLabel sProfileModalYesNoContent = null!;
    public UiNode sProfileModalOK = null!;
    public UiLabel sProfileModalOKContent = null!;
}
