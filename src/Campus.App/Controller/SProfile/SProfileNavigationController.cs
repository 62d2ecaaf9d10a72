using Campus.App.Model;
using Campus.App.Notifications;
using Campus.Ui.Core;
using Campus.Ui.Elements;

namespace Campus.App.Controller.SProfile;

/// <summary>
/// Opens and closes the panels of the signed-in area: the four sections behind the bottom menu, the
/// favourites, the QR code, the settings and their pages, the language list, the students list and
/// the two dialogs.
/// </summary>
public sealed class SProfileNavigationController : MainElement
{
    /// <summary>Position k belongs to position k of <see cref="sBMenuToggles"/>.</summary>
    public UiNode[] sMenuObjects = [];

    /// <summary>
    /// Must not be longer than sMenuObjects: SProfileMenu loops over this array and uses the same
    /// index in the other.
    /// </summary>
    public UiToggle[] sBMenuToggles = [];

    public void SProfileMenu()
    {
        // Copies each toggle's state to its section, hiding and showing in one pass: with only the
        // third toggle on, the schools section shows and the other three are hidden.
        for (var k = 0; k < sBMenuToggles.Length; k++)
        {
            sMenuObjects[k].SetActive(sBMenuToggles[k].IsOn);
        }
    }

    public void SProfileOpenFavorite() => app.view.sProfileFavorites.SetActive(true);

    public void SProfileCloseFavorite() => app.view.sProfileFavorites.SetActive(false);

    public void SProfileOpenQr() => app.view.sProfileMyQR.SetActive(true);

    public void SProfileCloseQr() => app.view.sProfileMyQR.SetActive(false);

    public void SProfileOpenSettings() => app.view.sProfileSettings.SetActive(true);

    /// <summary>
    /// Hides the settings as a whole; the pages inside keep their own active state, which
    /// SSettingsReset clears.
    /// </summary>
    public void SProfileCloseSettings() => app.view.sProfileSettings.SetActive(false);

    /// <summary>
    /// Hides the four pages but not the settings panel that SProfileOpenSettings shows. A new page
    /// has to be added here, or it would stay active when another one opens.
    /// </summary>
    public void SSettingsReset()
    {
        var view = app.view;
        view.sSettingsLang.SetActive(false);
        view.sSettingsProfile.SetActive(false);
        view.sSettingsAbout.SetActive(false);
        view.sSettingsSocial.SetActive(false);
    }

    public void SSettingsOpenLang()
    {
        SSettingsReset();
        app.view.sSettingsLang.SetActive(true);
    }

    public void SSettingsOpenPersonal()
    {
        SSettingsReset();
        app.view.sSettingsProfile.SetActive(true);
    }

    public void SSettingsOpenAbout()
    {
        SSettingsReset();
        app.view.sSettingsAbout.SetActive(true);
    }

    public void SSettingsOpenSocial()
    {
        SSettingsReset();
        app.view.sSettingsSocial.SetActive(true);
    }

    // About me and the social links are sub-pages of the personal data: leaving either goes back there.
    public void SSettingsCloseAbout()
    {
        // Needed because SSettingsOpenAbout hid the personal data through the reset.
        app.view.sSettingsProfile.SetActive(true);
        app.view.sSettingsAbout.SetActive(false);
    }

    public void SSettingsCloseSocial()
    {
        app.view.sSettingsProfile.SetActive(true);
        app.view.sSettingsSocial.SetActive(false);
    }

    public void SOpenDropdownLang() => app.view.sDropLanguage.SetActive(true);

    public void SCloseDropdownLang() => app.view.sDropLanguage.SetActive(false);

    /// <summary>
    /// Shows the chosen value as given and closes the list; nothing else is changed here.
    /// </summary>
    public void Select_sLangDropdown(string value)
    {
        app.view.sDropLangOut.Text = value;
        SCloseDropdownLang();
    }

    public void SOpenStudents() => app.view.sProfileLessonStudents.SetActive(true);

    public void SCloseStudents() => app.view.sProfileLessonStudents.SetActive(false);

    public void SOpenModalYesNo() => app.view.sProfileModalYesNo.SetActive(true);

    public void SCloseModalYesNo() => app.view.sProfileModalYesNo.SetActive(false);

    public void SOpenModalOk() => app.view.sProfileModalOK.SetActive(true);

    public void SCloseModalOk() => app.view.sProfileModalOK.SetActive(false);

    /// <summary>
    /// The order pairs each section with its toggle, so a new section goes into both arrays at the
    /// same position.
    /// </summary>
    protected override void Start()
    {
        var view = app.view;
        sMenuObjects = [view.sProfile, view.sSchedule, view.sSchools, view.sResults];
        sBMenuToggles = [view.sBMenuToggleProfile, view.sBMenuToggleSchedule, view.sBMenuToggleSchools, view.sBMenuToggleResults];
    }

    /// <summary>The profile's first view after signing in: today's lessons, on the my-lessons tab.</summary>
    public void SProfileOpenMyLessons()
    {
        if (Tree?.Root.FindNode("sProfileTabLessons")?.GetComponent<UiToggle>() is not { } tab)
        {
            return;
        }

        if (tab.IsOn)
        {
            app.Notify(SProfileNotifications.s_profile_today_open, this, []);
        }
        else
        {
            tab.SetIsOn(true, true);
        }
    }
}
