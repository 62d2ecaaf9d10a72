using Campus.App.Controller.API;
using Campus.App.Controller.Misc;
using Campus.App.Data.SProfile;
using Campus.App.Model;
using Campus.App.View.SProfile;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;

namespace Campus.App.Controller.SProfile;

/// <summary>
/// The calendar feed, on the button of the settings' language page that opens its panel over the page: the
/// address (asked for each time the panel opens, so a new address made elsewhere is seen), as text and as a
/// QR code to scan with a phone, a button that copies it and one that makes a new address, which revokes the
/// old. One line under them says what just happened. The panel closes with the language page.
/// </summary>
public sealed class CalendarFeedController : MainElement
{
    public UiNode page = null!;
    public UiButton back = null!;
    public UiLabel address = null!;
    public UiImage qr = null!;
    public UiLabel status = null!;
    public UiButton copy = null!;
    public UiButton reset = null!;

    /// <summary>The address shown; empty until the server named one.</summary>
    public string Shown { get; private set; } = "";

    private string _statusKey = "";
    private string _statusFallback = "";
    private bool _asking;

    [NoClone]
    private Action? _relabel;

    protected override void Start()
    {
        Node.GetComponent<UiButton>()?.OnClick.AddListener(Open);
        back.OnClick.AddListener(() => page.SetActive(false));
        copy.OnClick.AddListener(Copy);
        reset.OnClick.AddListener(() => Ask(true));
        _relabel = Relabel;
        app.model.languageChanged.AddListener(_relabel);
        Show("", "");
        Relabel();
    }

    protected override void OnDestroy()
    {
        if (Tree != null && _relabel != null)
        {
            app.model.languageChanged.RemoveListener(_relabel);
        }
    }

    protected override void OnDisable() => page.SetActive(false);

    /// <summary>Shows the panel and asks for the address.</summary>
    public void Open()
    {
        page.SetActive(true);
        Say("", "");
        Ask(false);
    }

    private void Ask(bool makeNew)
    {
        if (_asking || app.model.signInResData.access_token.Length == 0)
        {
            return;
        }

        _asking = true;
        copy.Interactable = reset.Interactable = false;
        if (makeNew)
        {
            Say("calendar_feed_making", "Making a new address…");
        }

        var api = Node.GetComponent<CalendarAPIController>()!;
        api.StartTask(api.GetAddress(makeNew, feed =>
        {
            _asking = false;
            var changed = feed.url != Shown;
            Show(feed.url, feed.url);
            if (makeNew)
            {
                Say("calendar_feed_made", "New address made. The old one no longer works: subscribe again with this one.");
            }
            else if (changed && _statusKey == "calendar_feed_failed")
            {
                Say("", "");
            }
        }, () =>
        {
            _asking = false;
            copy.Interactable = Shown.Length > 0;
            reset.Interactable = true;
            Say("calendar_feed_failed", "Can't get the address from the server. Try again later.");
        }));
    }

    private void Copy()
    {
        if (Shown.Length == 0 || Tree == null)
        {
            return;
        }

        Tree.Services.Clipboard.SetText(Shown);
        Say("calendar_feed_copied", "Address copied. Paste it into your calendar's \"subscribe by address\".");
    }

    private void Show(string url, string encoded)
    {
        Shown = url;
        address.Text = url;
        qr.SetPicture(encoded.Length == 0 ? null : SProfileQrCodeView.Render(encoded));
        qr.Color = encoded.Length == 0 ? UiColor.Transparent : UiColor.White;
        copy.Interactable = url.Length > 0;
        reset.Interactable = true;
        if (url.Length == 0)
        {
            address.Text = LocalizationTable.Find(app.model, "calendar_feed_loading") ?? "Asking the server for your address…";
        }
    }

    private void Say(string key, string fallback)
    {
        _statusKey = key;
        _statusFallback = fallback;
        status.Text = key.Length == 0 ? "" : LocalizationTable.Find(app.model, key) ?? fallback;
        status.Node.SetActive(key.Length > 0);
    }

    private void Relabel()
    {
        Say(_statusKey, _statusFallback);
        if (Shown.Length == 0)
        {
            Show("", "");
        }
    }
}
