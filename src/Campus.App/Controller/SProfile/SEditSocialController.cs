using Campus.App.Model;

namespace Campus.App.Controller.SProfile;

/// <summary>Leaves the social-links page on save; the links stay in their inputs.</summary>
public sealed class SEditSocialController : MainElement
{
    public void TrySaveSocial() => app.controller.sProfileNavigationController.SSettingsCloseSocial();
}
