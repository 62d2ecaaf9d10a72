using Campus.App.Controller.API;
using Campus.App.Controller.Network;
using Campus.App.Helpers;
using Campus.App.Model;
using Campus.App.View;
using Campus.Ui.Core;
using Campus.Ui.Elements;

namespace Campus.App.Testing;

/// <summary>
/// The application frame the API controllers run in, without the layout: application, model and
/// view registry, the API, picture and probe controllers, the loaders and pull-to-refresh the
/// replies drive, and a hidden picture. No dispatcher, so no routes run and nothing starts up:
/// a call's own steps are all that happens.
/// </summary>
public static class ApiFrame
{
    /// <summary>Builds the frame; <paramref name="extra"/> adds nodes of the caller's own after the controllers.</summary>
    public static UiNode Build(Action<UiNode>? extra = null)
    {
        var root = new UiNode("root");
        var appNode = Child(root, "app");
        var application = appNode.AddComponent<MainApplication>();
        var model = appNode.AddComponent<MainModel>();
        var view = appNode.AddComponent<MainView>();

        var controllers = Child(root, "controllers");
        controllers.AddComponent<RegAPIController>();
        controllers.AddComponent<StudentAPIController>();
        controllers.AddComponent<SScheduleAPIController>();
        controllers.AddComponent<CheckInAPIController>();
        controllers.AddComponent<APIHelperController>();
        controllers.AddComponent<NetworkController>();
        extra?.Invoke(root);

        var ui = Child(root, "ui");
        view.sProfileLoaderHelper = Hidden(ui, "sProfileLoader").AddComponent<LoaderHelper>();
        view.sScheduleLoaderHelper =
        [
            Hidden(ui, "sScheduleLoader0").AddComponent<LoaderHelper>(),
            Hidden(ui, "sScheduleLoader1").AddComponent<LoaderHelper>(),
            Hidden(ui, "sScheduleLoader2").AddComponent<LoaderHelper>(),
        ];
        view.sPullRefresh = Child(ui, "sPullRefresh").AddComponent<UiPullRefresh>();
        Hidden(ui, "picture").AddComponent<UiImage>();

        application.model = model;
        application.view = view;
        return root;
    }

    /// <summary>Sets what a signed-in student's calls read: the base address, the language and the token.</summary>
    public static void SignIn(MainModel model, string devRoute, string token)
    {
        ArgumentNullException.ThrowIfNull(model);
        model.devRoute = devRoute;
        model.currentLanguage = "en";
        model.signInResData.access_token = token;
    }

    private static UiNode Hidden(UiNode parent, string name)
    {
        var node = Child(parent, name);
        node.SetActive(false);
        return node;
    }

    private static UiNode Child(UiNode parent, string name)
    {
        var node = new UiNode(name);
        parent.AddChild(node);
        return node;
    }
}
