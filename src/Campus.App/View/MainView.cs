using Campus.App.Helpers;
using Campus.App.Model;
using Campus.App.View.Misc;
using Campus.App.View.SProfile;
using Campus.App.View.SSchedule;
using Campus.Ui.Core;
using Campus.Ui.Elements;

namespace Campus.App.View;

/// <summary>The registry of UI elements the controllers show, hide and fill; every field is wired in the layout.</summary>
public sealed class MainView : MainElement
{
    public SScheduleView sScheduleView = null!;
    public HiddenLocalizationView HiddenLocalizationView = null!;
    public UiNode gRegistration = null!;
    public UiNode gStudentProfile = null!;
    public UiNode sMain = null!;
    public StudentResView[] studentResViews = [];
    public SScheduleTodView[] sScheduleViews = [];

    public UiNode sProfile = null!;
    public UiNode sSchedule = null!;
    public UiNode sSchools = null!;
    public UiNode sResults = null!;

    public UiNode sProfileTodayEmpty = null!;
    public UiNode sProfileTodayTemplateShort = null!;
    public UiNode sProfileTodayTemplateFull = null!;

    public UiPullRefresh sPullRefresh = null!;
    public UiImage sDropFlagOut = null!;
    public UiToggle sLanguageToggle = null!;
    public UiLabel sLanguageToggleLabel = null!;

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
    public UiTextInput rSignUpDate = null!;
    public UiTextInput rSignUpMonth = null!;
    public UiTextInput rSignUpYear = null!;
    public UiToggle rSignUpPrivacy = null!;
    public UiLabel rSignInErrorNumber = null!;
    public UiLabel rSignInErrorPassword = null!;
    public UiLabel rPassRecErrorEmail = null!;
    public UiLabel rSignUpErrorEmail = null!;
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
    public LoaderHelper[] sScheduleLoaderHelper = [];
    public UiNode sProfileModalYesNo = null!;
    public UiLabel sProfileModalYesNoContent = null!;
    public UiNode sProfileModalOK = null!;
    public UiLabel sProfileModalOKContent = null!;
}
