/*
 * Checks the life of the application frame: what a reload replaces, what a new MainModel holds,
 * and how settings given at composition combine with the layout's values. Most tests start a
 * TestApp and read its model, or the log kept by its Recorder, while the tests of the model's
 * shape use reflection on MainModel's public fields. References taken before a reload go on
 * pointing to the old objects, so they must be captured first and compared afterwards.
 */
using Campus.App.Model;
using Campus.App.Notifications;
using Campus.App.Tests.Support;

namespace Campus.App.Tests.Model;

public sealed class AppFrameTests
{
    [Fact]
    public void A_reload_gives_a_fresh_application_and_a_model_with_its_initial_values()
    {
        using var app = new TestApp().Start();
        var oldApp = app.App;
        var oldModel = app.Model;
        // A plain field, a field inside a record and an array element are changed, so a reload
        // that carried over or shared any of the three would show.
        oldModel.currentLanguage = "uk";
        oldModel.signInResData.access_token = "old";
        oldModel.sScheduleRoutes[1] = "/changed";

        // The reload is only requested here; the frame that follows lets it happen, so the new
        // application is read after it.
        app.Tree.RequestReload();
        app.Frame();

        var newApp = app.Recorder.app;
        Assert.NotSame(oldApp, newApp);
        Assert.Same(app.App, newApp);
        Assert.NotSame(oldModel, newApp.model);
        Assert.Equal("en", newApp.model.currentLanguage);
        Assert.Equal("", newApp.model.signInResData.access_token);
        Assert.Equal("/users/self/schedule/week/current", newApp.model.sScheduleRoutes[1]);
        Assert.True(oldApp.IsDestroyed);
    }

    [Fact]
    public void Every_record_of_a_new_model_exists_empty_so_it_can_be_filled_in_place()
    {
        // A model of its own: in a started app the language list may already have been answered (a
        // 404 leaves it null, as an unreadable list does), depending on how soon the reply is read.
        var model = new Campus.Ui.Core.UiNode("fresh").AddComponent<MainModel>();

        // Records, arrays and lists; references to elements and pictures come from the layout.
        var records = typeof(MainModel).GetFields().Where(f =>
            f.FieldType.IsArray
            || (f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>))
            || f.FieldType.Namespace?.StartsWith("Campus.App.Data", StringComparison.Ordinal) == true);
        // Fields are found by type, so a record, array or list added to MainModel later is checked
        // without a change here.
        foreach (var field in records)
        {
            Assert.True(field.GetValue(model) != null, $"{field.Name} is null");
        }

        Assert.Equal("", model.cacheData.user_language);
        Assert.Equal(0, model.signInResData.user_id);
        Assert.Equal(3, model.sScheduleRoutes.Length);

        // No lesson's check-in has been pressed yet.
        Assert.Null(model.SScheduleCurrentCheckInToggle);
        Assert.Null(model.SScheduleCurrentCheckInToggleFull);
    }

    [Fact]
    public void The_model_holds_every_field_of_the_state_in_its_declared_order()
    {
        string[] state =
        [
            "editorMode", "devRoute", "sProfileIconWarning", "sProfileIconClearInput", "defaultLanguage",
            "currentLanguage", "currentGender", "languageData", "localizationData", "cacheData", "languageChanged",
            "signInReqData", "signInResData", "signUpReqData", "signUpResData", "genderList", "studentResDataHelper",
            "studentResData", "sScheduleTodResData", "sScheduleTodResDataHelper", "sScheduleResData", "sScheduleRoutes",
            "sScheduleCheckInGetData", "sScheduleCheckInPostReqData", "SScheduleCurrentCheckInTodResData",
            "SScheduleCurrentCheckInToggle", "SScheduleCurrentCheckInToggleFull",
        ];

        // Other fields of MainModel are filtered out and may stand anywhere, but a listed one that
        // is missing, renamed or moved fails. Swapping cacheData and languageChanged would fail
        // although both names are still there. The check relies on GetFields returning fields as
        // declared.
        var declared = typeof(MainModel).GetFields().Select(f => f.Name).Where(state.Contains);

        Assert.Equal(state, declared);
    }

    [Fact]
    public void Settings_given_at_composition_are_in_place_before_start_up_reads_them()
    {
        var settings = new AppSettingsOverride
        {
            DevRoute = "http://127.0.0.1:5080/api/v2",
            DefaultLanguage = "uk",
            EditorMode = true,
            SScheduleRoutes = ["/p", "/c", "/n"],
        };
        using var app = new TestApp(settings: settings).Start();

        // The language is taken from the log entry of app_cache_loaded and not from the model,
        // which shows that the setting was in place at that moment. Single also fails if the
        // notification was sent twice or not at all.
        Assert.Equal("uk", app.Recorder.Log.Single(s => s.Name == MainNotifications.app_cache_loaded).CurrentLanguage);
        Assert.Equal("http://127.0.0.1:5080/api/v2", app.Model.devRoute);
        Assert.True(app.Model.editorMode);
        Assert.Equal(["/p", "/c", "/n"], app.Model.sScheduleRoutes);
    }

    [Fact]
    public void Settings_left_out_keep_the_layout_values()
    {
        // The model has three routes, and a list with just one does not replace them: index 0
        // keeps the layout's "prev" route. Settings left null keep their layout values as well.
        using var app = new TestApp(settings: new AppSettingsOverride { SScheduleRoutes = ["/only-one"] }).Start();

        Assert.StartsWith("https://", app.Model.devRoute);
        Assert.EndsWith("/api/v2", app.Model.devRoute);
        Assert.Equal("en", app.Model.defaultLanguage);
        Assert.False(app.Model.editorMode);
        Assert.Equal("/users/self/schedule/week/prev", app.Model.sScheduleRoutes[0]);
    }

    [Fact]
    public void A_component_outside_a_loaded_ui_has_no_application()
    {
        // The node belongs to no tree, so reading app must throw and not return null.
        var stray = new Campus.Ui.Core.UiNode("stray").AddComponent<MainNotifications>();

        Assert.Throws<InvalidOperationException>(() => stray.app);
    }
}
