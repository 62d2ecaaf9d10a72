/*
 * Builds a complete application tree in code, so registration and profile behaviour can be tested
 * without a layout file. The constructor gathers the services and gives the tree a build callback;
 * Start loads it, and a test then raises notifications, edits nodes or runs frames. Build wires
 * the controllers into one dispatcher and has BuildRegistration, BuildProfile and BuildMessages
 * fill the fields of the shared MainView. The small helpers at the end create named nodes with
 * their components, and Node, Get and Shown find those nodes again by name. Disposing ends the
 * tree first and the temporary folder after it.
 */
using Campus.App.Controller;
using Campus.App.Controller.API;
using Campus.App.Controller.Misc;
using Campus.App.Controller.Network;
using Campus.App.Controller.Registration;
using Campus.App.Controller.SProfile;
using Campus.App.Enums;
using Campus.App.Helpers;
using Campus.App.Model;
using Campus.App.Notifications;
using Campus.App.Tests.Support;
using Campus.App.View;
using Campus.App.View.Misc;
using Campus.App.View.SProfile;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Links;
using Campus.Ui.Platform.Net;
using Campus.Ui.Platform.Resources;
using Campus.Ui.Platform.Storage;
using Campus.Ui.Rendering;
using Campus.Ui.Tasks;
using Campus.Ui.Text;

namespace Campus.App.Tests.Registration;

/// <summary>
/// The application with every registration controller and a registration and profile UI built in
/// code, in the order a layout would give: controllers, recorder, dispatcher, then the UI (so the
/// UI's texts start after the cache has set the language). Requests go through the real web-request
/// factory to a scripted handler; files are real, in a temporary folder; the language table is the
/// shipped one unless a test gives its own.
/// </summary>
public sealed class RegTree : ScriptedAppTree
{
    /// <summary>
    /// A null table selects the shipped resources, while a string, even an empty one, is served as
    /// the language table itself. Folder and Links can be used here because property initializers
    /// run before the constructor body. The tree receives a callback instead of a finished root, so
    /// node creation stays under the control of UiTree.
    /// </summary>
    public RegTree(string? languageTable = null, bool editorMode = false)
    {
        var services = BaseServices(new HttpWebRequestFactory(Http))
            .With<IDataFolder>(new LocalDataFolder(Folder.Files))
            .With<IFileOperations>(new LocalFileOperations())
            .With<ILinkOpener>(Links)
            .With<IResourceStore>(languageTable == null ? ShippedResources() : new TextResources(languageTable))
            .With(new AppSettingsOverride { DevRoute = BaseRoute, EditorMode = editorMode });
        Tree = new UiTree(services, _ => Build());
        // A request that no route covers is answered with a 404 and this text, so a forgotten
        // route shows up as an error reply with a recognisable body.
        Http.Fallback = ScriptedReply.Text(404, "no reply scripted");
    }

    /// <summary>
    /// Owned by this object and removed in Dispose. Its Files path is the root of the data folder
    /// service, so what the application stores lands here.
    /// </summary>
    public TempDataFolder Folder { get; } = new();

    public RecordingLinkOpener Links { get; } = new();

    /// <summary>
    /// Reads the reference that Build assigns in its last steps, so it is useful only once the tree
    /// has been built.
    /// </summary>
    public MainController Dispatcher => App.controller;

    /// <summary>
    /// Throws with the missing name instead of returning null, so a mistyped node name fails at the
    /// lookup and not later in an assertion.
    /// </summary>
    public UiNode Node(string name) => Tree.Root.FindNode(name) ?? throw new InvalidOperationException($"no node '{name}'");

    /// <summary>
    /// Fails in two distinct ways: Node throws when the name is unknown, and this method throws
    /// when the node exists but lacks the component.
    /// </summary>
    public T Get<T>(string name)
        where T : class => Node(name).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{name}'");

    /// <summary>
    /// Returns the same instance so that construction and loading can be chained in one expression.
    /// Routes that must answer requests made during loading have to be scripted before this call.
    /// </summary>
    public RegTree Start()
    {
        Tree.Load();
        return this;
    }

    /// <summary>
    /// Points into the test output directory, so the language file must be copied there by the
    /// build. It lies below the same Resources folder that ShippedResources takes as its root.
    /// </summary>
    public static string ShippedTablePath => Path.Combine(AppContext.BaseDirectory, "Resources", "Data", "languageData.json");

    public static FolderResourceStore ShippedResources() => new(Path.Combine(AppContext.BaseDirectory, "Resources"));

    /// <summary>Frames as the host runs them until <paramref name="done"/>; real time passes for the request threads.</summary>
    /// <summary>Lets the splash pass, then runs frames until no task is left waiting.</summary>
    public Task Settle()
    {
        // The extra 0.1 seconds carries the frame past the end of the splash instead of landing
        // exactly on its limit.
        Frame(RegNavigationController.SplashSeconds + 0.1);
        return PumpUntil(() => !Tree.Scheduler.HasPendingWaits);
    }

    /// <summary>
    /// Depends on the ancestors too: sProfile counts as shown only when it, sMain and
    /// gStudentProfile are all active. To test a node's own flag, as with an error label under a
    /// closed panel, read ActiveSelf instead.
    /// </summary>
    public bool Shown(string name) => Node(name).ActiveInHierarchy;

    /// <summary>
    /// Yields one entry for each time the notification was recorded, so the array length is the
    /// count and an empty array means it was not raised. Recorded names may be null, but the
    /// equality filter drops those before the null-forgiving operator is applied.
    /// </summary>
    public string[] NamesRaised(string name) => [.. Recorder.Names.Where(n => n == name).Select(n => n!)];

    public override void Dispose()
    {
        // The tree goes first because its services work on files in the folder; deleting the
        // folder earlier would pull those files away from a tree that is still alive.
        base.Dispose();
        Folder.Dispose();
    }

    /// <summary>
    /// Creates the whole node hierarchy and returns its root. Sibling order and component order
    /// follow the order of the statements, so moving a line here can change the order in which the
    /// application starts up.
    /// </summary>
    private static UiNode Build()
    {
        var root = new UiNode("root");
        var appNode = Child(root, "app");
        var application = appNode.AddComponent<MainApplication>();
        var model = appNode.AddComponent<MainModel>();
        var view = appNode.AddComponent<MainView>();

        var c = Child(root, "controllers");
        var localization = c.AddComponent<LocalizationController>();
        // Initializer members are evaluated from top to bottom, so the controllers join the node
        // in the order written, after the localization controller. The dispatcher itself is added
        // further down, when all these references are already set.
        var d = new MainController
        {
            helpersController = c.AddComponent<HelpersController>(),
            apiHelperController = c.AddComponent<APIHelperController>(),
            regNavigationController = c.AddComponent<RegNavigationController>(),
            inputValidController = c.AddComponent<InputValidController>(),
            signInController = c.AddComponent<SignInController>(),
            signUpController = c.AddComponent<SignUpController>(),
            passRecController = c.AddComponent<PassRecController>(),
            regApiController = c.AddComponent<RegAPIController>(),
            apiHandlerController = c.AddComponent<APIHandlerController>(),
            setRegDataController = c.AddComponent<SetRegDataController>(),
            studentAPIController = c.AddComponent<StudentAPIController>(),
            setSProfileDataController = c.AddComponent<SetSProfileDataController>(),
            cacheController = c.AddComponent<CacheController>(),
            sessionController = c.AddComponent<SessionController>(),
        };
        _ = localization;
        Child(root, "recorder").AddComponent<NotificationRecorder>();
        Child(root, "dispatcher").AddComponent(d);

        var ui = Child(root, "ui");
        // gRegistration is the one branch of this UI that starts active, apart from the message
        // holder. Its direct panels are hidden, so nothing in it shows until a controller opens a
        // panel.
        view.rSplash = Hidden(ui, "rSplash");
        view.gRegistration = Child(ui, "gRegistration");
        BuildRegistration(view, view.gRegistration);
        view.gStudentProfile = Hidden(ui, "gStudentProfile");
        view.sMain = Child(view.gStudentProfile, "sMain");
        view.sProfile = Hidden(view.sMain, "sProfile");
        BuildProfile(view, view.sProfile, view.gStudentProfile);
        view.HiddenLocalizationView = BuildMessages(ui);

        // The application component was added first but gets its model, view and controller only
        // here, once all three are complete. Code that uses these references must therefore run
        // after Build has returned.
        application.model = model;
        application.view = view;
        application.controller = d;
        return root;
    }

    /// <summary>
    /// Fills the registration fields of the view. Nodes carry the same names as the fields, so a
    /// test may use either the view or a lookup by name; the buttons have no field and are reached
    /// by name alone. Renaming a node breaks such lookups without a compile error.
    /// </summary>
    private static void BuildRegistration(MainView v, UiNode reg)
    {
        v.rLang = Hidden(reg, "rLang");
        Label(v.rLang, "lang_title", "lang_title", "Choose your language");
        v.rDropLangOut = Label(v.rLang, "rDropLangOut");
        v.sDropFlagOut = Hidden(v.rLang, "sDropFlagOut").AddComponent<UiImage>();
        Button(v.rLang, "r_lang_ok", RegistrationNotifications.ButtonNotifications.r_lang_ok);
        Button(v.rLang, "r_open_dropdown_lang", RegistrationNotifications.ButtonNotifications.r_open_dropdown_lang);
        // Active itself, but inside the hidden rLang, so it becomes visible together with that
        // panel unless something switches it off.
        v.rDropLanguage = Child(v.rLang, "rDropLanguage");
        var langList = Child(v.rDropLanguage, "rLanguageList");
        var langGroup = langList.AddComponent<UiToggleGroup>();
        (v.rLanguageToggle, v.rLanguageToggleLabel) = Template(langList, "rLanguageToggle", langGroup);
        // The notification sits on the template toggle, so a row made from this template needs the
        // component to report a language change.
        v.rLanguageToggle.Node.AddComponent(new TogglesView { dropdownNotification = RegistrationNotifications.DropdownNotifications.r_toggle_lang_changed });

        v.rSinSup = Hidden(reg, "rSinSup");
        Button(v.rSinSup, "r_open_sign_in", RegistrationNotifications.ButtonNotifications.r_open_sign_in);
        Button(v.rSinSup, "r_open_choose_role", RegistrationNotifications.ButtonNotifications.r_open_choose_role);
        v.rRole = Hidden(reg, "rRole");
        Button(v.rRole, "r_open_sign_up", RegistrationNotifications.ButtonNotifications.r_open_sign_up);

        v.rSignIn = Hidden(reg, "rSignIn");
        v.rSignInPhone = Input(v.rSignIn, "rSignInPhone");
        // Each checked input has an error label of its own next to it, switched off from the
        // start, so several errors can show at the same time.
        v.rSignInErrorNumber = Error(v.rSignIn, "rSignInErrorNumber");
        v.rSignInPassword = Input(v.rSignIn, "rSignInPassword");
        v.rSignInErrorPassword = Error(v.rSignIn, "rSignInErrorPassword");
        Button(v.rSignIn, "r_try_sign_in", RegistrationNotifications.ButtonNotifications.r_try_sign_in);
        Button(v.rSignIn, "r_open_pass_rec", RegistrationNotifications.ButtonNotifications.r_open_pass_rec);

        v.rForgotP = Hidden(reg, "rForgotP");
        v.rPassRecEmail = Input(v.rForgotP, "rPassRecEmail");
        v.rPassRecErrorEmail = Error(v.rForgotP, "rPassRecErrorEmail");

        v.rSignUp = Hidden(reg, "rSignUp");
        v.rSignUpFirstName = Input(v.rSignUp, "rSignUpFirstName");
        v.rSignUpErrorFirstName = Error(v.rSignUp, "rSignUpErrorFirstName");
        v.rSignUpLastName = Input(v.rSignUp, "rSignUpLastName");
        v.rSignUpErrorLastName = Error(v.rSignUp, "rSignUpErrorLastName");
        v.rSignUpSurname = Input(v.rSignUp, "rSignUpSurname");
        v.rSignUpGender = Label(v.rSignUp, "rSignUpGender");
        // Both fields refer to one label: a gender written through rDropGenderOut is what a reader
        // of rSignUpGender sees. Splitting them into two labels would break that link.
        v.rDropGenderOut = v.rSignUpGender;
        v.rSignUpErrorGender = Error(v.rSignUp, "rSignUpErrorGender");
        // Day, month and year are separate inputs that share the single error label
        // rSignUpErrorBirth, so an error there does not tell which part was wrong.
        v.rSignUpDate = Input(v.rSignUp, "rSignUpDate");
        v.rSignUpMonth = Input(v.rSignUp, "rSignUpMonth");
        v.rSignUpYear = Input(v.rSignUp, "rSignUpYear");
        v.rSignUpErrorBirth = Error(v.rSignUp, "rSignUpErrorBirth");
        v.rSignUpPhone = Input(v.rSignUp, "rSignUpPhone");
        v.rSignUpErrorNumber = Error(v.rSignUp, "rSignUpErrorNumber");
        v.rSignUpEmail = Input(v.rSignUp, "rSignUpEmail");
        v.rSignUpErrorEmail = Error(v.rSignUp, "rSignUpErrorEmail");
        v.rSignUpPassword = Input(v.rSignUp, "rSignUpPassword");
        v.rSignUpErrorPassword = Error(v.rSignUp, "rSignUpErrorPassword");
        v.rSignUpConfirmPassword = Input(v.rSignUp, "rSignUpConfirmPassword");
        v.rSignUpErrorConfirmPassword = Error(v.rSignUp, "rSignUpErrorConfirmPassword");
        v.rSignUpPrivacy = Child(v.rSignUp, "rSignUpPrivacy").AddComponent<UiToggle>();
        v.rSignUpErrorPrivacy = Error(v.rSignUp, "rSignUpErrorPrivacy");
        Button(v.rSignUp, "r_try_sign_up", RegistrationNotifications.ButtonNotifications.r_try_sign_up);

        // Placed beside rSignUp and not inside it, unlike the language list, which is a child of
        // its panel. It therefore has to be opened and closed separately from the sign-up form.
        v.rDropGender = Hidden(reg, "rDropGender");
        var genderList = Child(v.rDropGender, "rGenderList");
        var genderGroup = genderList.AddComponent<UiToggleGroup>();
        (v.rGenderToggle, v.rGenderToggleLabel) = Template(genderList, "rGenderToggle", genderGroup);
        v.rGenderToggle.Node.AddComponent(new TogglesView { dropdownNotification = RegistrationNotifications.DropdownNotifications.r_toggle_gender_changed });
        v.rProgressBar = Hidden(reg, "rProgressBar");
    }

    /// <summary>
    /// Creates one node for each piece of student data and tags it with the kind it displays. The
    /// signedIn node is the parent of the main screen, so the language settings attached to it do
    /// not depend on the profile panel being open.
    /// </summary>
    private static void BuildProfile(MainView v, UiNode profile, UiNode signedIn)
    {
        var views = new List<StudentResView>();
        // Tags a node with its kind and collects the tag in the local list, which becomes
        // studentResViews at the end. A node added without this call would be missing from that
        // array.
        void Mark(UiNode node, StudentResEnum.studentResEnum kind) => views.Add(node.AddComponent(new StudentResView { studentResEnum = kind }) as StudentResView ?? throw new InvalidOperationException());

        Label(profile, "profile_title", "profile_title", "Profile");
        var photo = Child(profile, "sProfilePhoto");
        photo.AddComponent<UiImage>();
        Mark(photo, StudentResEnum.studentResEnum.src_jpg);
        var name = Label(profile, "sProfileFullName");
        Mark(name.Node, StudentResEnum.studentResEnum.full_name);
        var city = Label(profile, "sProfileCity");
        Mark(city.Node, StudentResEnum.studentResEnum.country_city);
        var balance = Label(profile, "sProfileBalance");
        Mark(balance.Node, StudentResEnum.studentResEnum.balance_value);
        var gauge = Child(profile, "sProfileBalanceGauge");
        // Starts completely filled, so any lower amount seen in a test was set by code that ran
        // later.
        gauge.AddComponent(new UiImage { FillMethod = UiFillMethod.Radial360, FillAmount = 1 });
        Mark(gauge, StudentResEnum.studentResEnum.balance_radial);
        var phone = Label(profile, "sProfilePhone");
        Mark(phone.Node, StudentResEnum.studentResEnum.phone);
        var email = Label(profile, "sProfileEmail");
        Mark(email.Node, StudentResEnum.studentResEnum.email);
        var about = Child(profile, "sProfileAboutInput").AddComponent<UiTextInput>();
        Mark(about.Node, StudentResEnum.studentResEnum.about_me);
        var shortInfo = Label(profile, "sProfileShortInfo");
        // A recognisable starting text lets a test tell a label that was left alone from one that
        // was rewritten or cleared.
        shortInfo.Text = "as laid out";
        Mark(shortInfo.Node, StudentResEnum.studentResEnum.profile_short_info);
        foreach (var (nodeName, kind) in new[]
        {
            ("sProfileInstagram", StudentResEnum.studentResEnum.instagram),
            ("sProfileFacebook", StudentResEnum.studentResEnum.facebook),
            ("sProfileLinkedIn", StudentResEnum.studentResEnum.linkedin),
            ("sProfileTwitter", StudentResEnum.studentResEnum.twitter),
        })
        {
            var button = Child(profile, nodeName);
            button.AddComponent<UiButton>();
            Mark(button, kind);
        }

        // Gives the instagram kind a second view, a label next to the button. The array thus has
        // 14 entries for 13 kinds, so code that looks up a view by kind must not expect exactly
        // one match.
        var instagramLabel = Label(profile, "sProfileInstagramText");
        Mark(instagramLabel.Node, StudentResEnum.studentResEnum.instagram);
        v.studentResViews = [.. views];

        var settings = Hidden(signedIn, "sSettingsLang");
        var list = Child(settings, "sLanguageList");
        var group = list.AddComponent<UiToggleGroup>();
        (v.sLanguageToggle, v.sLanguageToggleLabel) = Template(list, "sLanguageToggle", group);
        v.sLanguageToggle.Node.AddComponent(new SProfileTogglesView { dropdownNotification = SProfileNotifications.DropdownNotifications.s_toggle_lang_changed });
    }

    private static HiddenLocalizationView BuildMessages(UiNode ui)
    {
        var node = Child(ui, "HiddenLocalizationView");
        // Makes the holder transparent but leaves it active, unlike a node made by Hidden, so its
        // message labels remain active in the hierarchy.
        node.Alpha = 0;
        var h = node.AddComponent<HiddenLocalizationView>();
        // Uses the key as node name as well, so each message can be found by its localization key.
        UiLabel M(string key, string english) => Label(node, key, key, english);
        h.student_lesson_label_start = M("student_lesson_label_start", "Start");
        h.student_lesson_label_end = M("student_lesson_label_end", "End");
        // These short texts differ from the wording the sign-in tests expect, such as "This field
        // cannot be empty", so an untranslated message is easy to recognise.
        h.sign_validation_field_cannot_be_empty = M("sign_validation_field_cannot_be_empty", "empty!");
        h.sign_validation_phone_is_incorrect = M("sign_validation_phone_is_incorrect", "phone!");
        h.sign_validation_email_is_incorrect = M("sign_validation_email_is_incorrect", "email!");
        h.sign_validation_passwords_not_match = M("sign_validation_passwords_not_match", "match!");
        h.sign_validation_please_select_gender = M("sign_validation_please_select_gender", "gender!");
        h.sign_validation_date_is_incorrect = M("sign_validation_date_is_incorrect", "date!");
        h.sign_validation_privacy_required = M("sign_validation_privacy_required", "privacy!");
        return h;
    }

    /// <summary>
    /// Builds a hidden row with a toggle in the given group and a child label named after it:
    /// "rGenderToggle" gets "rGenderToggleLabel". The toggle's node is inactive, so a copy that
    /// keeps this state must be activated to be seen.
    /// </summary>
    private static (UiToggle Toggle, UiLabel Label) Template(UiNode list, string name, UiToggleGroup group)
    {
        var node = Hidden(list, name);
        var toggle = node.AddComponent<UiToggle>();
        toggle.Group = group;
        var label = Label(node, name + "Label");
        return (toggle, label);
    }

    /// <summary>
    /// Only a label with a key gets a localization component, with the English text as its common
    /// value. Without a key the text belongs to whichever controller writes it, and a language
    /// change has nothing here to act on.
    /// </summary>
    private static UiLabel Label(UiNode parent, string name, string? key = null, string? english = null)
    {
        var node = Child(parent, name);
        var label = node.AddComponent<UiLabel>();
        if (key != null)
        {
            node.AddComponent(new LocalizationTextController { key = key, common_value = english ?? "" });
        }

        return label;
    }

    /// <summary>
    /// Switches off just the label's own node, so ActiveSelf answers whether the error was raised
    /// even while its panel is closed.
    /// </summary>
    private static UiLabel Error(UiNode parent, string name)
    {
        var label = Label(parent, name);
        label.Node.SetActive(false);
        return label;
    }

    private static UiTextInput Input(UiNode parent, string name) => Child(parent, name).AddComponent<UiTextInput>();

    /// <summary>
    /// Puts the clickable button and the component naming its notification on the same node, so a
    /// click can be tied to that notification.
    /// </summary>
    private static void Button(UiNode parent, string name, RegistrationNotifications.ButtonNotifications notification)
    {
        var node = Child(parent, name);
        node.AddComponent<UiButton>();
        node.AddComponent(new ButtonsView { notification = notification });
    }

    /// <summary>
    /// The node is deactivated before it is returned, so components that callers add to it join an
    /// inactive node.
    /// </summary>
    private static UiNode Hidden(UiNode parent, string name)
    {
        var node = Child(parent, name);
        node.SetActive(false);
        return node;
    }

    /// <summary>
    /// Attaches the node to its parent before returning it, so later components are added to a node
    /// that already has its place in the hierarchy.
    /// </summary>
    private static UiNode Child(UiNode parent, string name)
    {
        var node = new UiNode(name);
        parent.AddChild(node);
        return node;
    }

    /// <summary>
    /// Serves the given text under the language table's resource name and null for everything else,
    /// so a test with its own table gets no images or other shipped data.
    /// </summary>
    private sealed class TextResources(string text) : IResourceStore
    {
        public string? LoadText(string name) => name == LocalizationController.ResourceName ? text : null;

        public byte[]? LoadBytes(string name) => null;
    }
}
