using Campus.App.Model;

namespace Campus.App.Controller.SSchools;

/// <summary>
/// Opens and closes the schools section's panels. Each touches only its own panel, so the main
/// panel stays under the others and two panels may be open at once.
/// </summary>
public sealed class SSchoolsNavigationController : MainElement
{
    public void OpenSchoolProfile() => app.view.sSchoolsView.sSchoolsProfile.SetActive(true);

    public void CloseSchoolProfile() => app.view.sSchoolsView.sSchoolsProfile.SetActive(false);

    public void OpenSchoolLesson() => app.view.sSchoolsView.sSchoolsLesson.SetActive(true);

    public void CloseSchoolLesson() => app.view.sSchoolsView.sSchoolsLesson.SetActive(false);

    public void OpenSchoolService() => app.view.sSchoolsView.sSchoolsServices.SetActive(true);

    public void CloseSchoolService() => app.view.sSchoolsView.sSchoolsServices.SetActive(false);

    protected override void Start() => ResetState();

    private void ResetState()
    {
        var view = app.view.sSchoolsView;
        view.sSchoolsMain.SetActive(true);
        view.sSchoolsLesson.SetActive(false);
        view.sSchoolsProfile.SetActive(false);
        view.sSchoolsServices.SetActive(false);
    }
}
