using System.Globalization;
using Campus.App.Controller.Misc;
using Campus.App.Data.SProfile;
using Campus.App.Enums;
using Campus.App.Helpers;
using Campus.App.Model;
using Campus.App.View.SProfile;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Rendering;

namespace Campus.App.Controller.SProfile;

/// <summary>Copies the student record onto every element of the profile marked with a <see cref="StudentResView"/>.</summary>
public sealed class SetSProfileDataController : MainElement
{
    // Each link button gets one listener that opens whatever link the latest fill gave it.
    private readonly Dictionary<UiButton, string> _links = [];

    // What the latest fill put into each editable input: a text that differs is the student's own.
    private readonly Dictionary<UiTextInput, string> _filled = [];

    /// <summary>
    /// Whether the student is editing the input: it has the focus, or holds a text that no fill put
    /// there. A fill leaves such an input as it is.
    /// </summary>
    public bool IsEditing(UiTextInput input) =>
        !input.ReadOnly && (input.IsFocused || input.Text != _filled.GetValueOrDefault(input, ""));

    /// <summary>The input's text was saved as <paramref name="sent"/>: if it still reads so, the next fill may replace it.</summary>
    public void Saved(UiTextInput input, string sent)
    {
        if (input.Text == sent || input.Text.Trim() == sent)
        {
            _filled[input] = input.Text;
        }
    }

    public void SetSProfileData()
    {
        var student = app.model.studentResData;
        foreach (var view in app.view.studentResViews)
        {
            switch (view.studentResEnum)
            {
                case StudentResEnum.studentResEnum.full_name: FieldSetData(view.Node, student.full_name); break;
                case StudentResEnum.studentResEnum.src_jpg: FieldSetData(view.Node, student.src_jpg); break;
                case StudentResEnum.studentResEnum.about_me: FieldSetData(view.Node, student.about_me); break;
                case StudentResEnum.studentResEnum.country_city: FieldSetData(view.Node, student.country_city); break;
                case StudentResEnum.studentResEnum.balance_value: FieldSetData(view.Node, student.balance.value.ToString("G7", CultureInfo.CurrentCulture)); break;
                case StudentResEnum.studentResEnum.linkedin: FieldSetData(view.Node, student.linkedin); break;
                case StudentResEnum.studentResEnum.facebook: FieldSetData(view.Node, student.facebook); break;
                case StudentResEnum.studentResEnum.twitter: FieldSetData(view.Node, student.twitter); break;
                case StudentResEnum.studentResEnum.instagram: FieldSetData(view.Node, student.instagram); break;
                case StudentResEnum.studentResEnum.phone: FieldSetData(view.Node, student.phone); break;
                case StudentResEnum.studentResEnum.email: FieldSetData(view.Node, student.email); break;
                case StudentResEnum.studentResEnum.balance_radial: FieldSetData(view.Node, null); break;
                default: break;
            }
        }

        void FieldSetData(UiNode element, string? value)
        {
            var blank = InputValidController.IsEmpty(value);
            if (element.GetComponent<UiTextInput>() is { } input)
            {
                if (IsEditing(input))
                {
                    return;
                }

                input.Text = value ?? "";
                if (!input.ReadOnly)
                {
                    _filled[input] = input.Text;
                }
            }
            else if (element.GetComponent<UiLabel>() is { } label)
            {
                label.Text = ScreenText.Cap(value);
            }
            else if (element.GetComponent<UiButton>() is { } button)
            {
                if (blank)
                {
                    element.SetActive(false);
                    return;
                }

                element.SetActive(true);
                SetLink(button, value!);
            }
            else if (element.GetComponent<UiImage>() is { } image)
            {
                if (image.FillMethod != UiFillMethod.None)
                {
                    image.FillAmount = GaugeFill(student.balance);
                }
                else if (!blank)
                {
                    var helper = app.controller.apiHelperController;
                    StartTask(helper.GetTexture(value!, image));
                }
                else
                {
                    element.SetActive(false);
                }
            }
        }
    }

    /// <summary>The balance against its maximum; an empty gauge for nothing to show or no sensible maximum.</summary>
    public static float GaugeFill(SBalanceData balance) =>
        balance.value > 0 && balance.max_value >= 1 ? balance.value / balance.max_value : 0;

    private void SetLink(UiButton button, string url)
    {
        if (!_links.ContainsKey(button))
        {
            button.OnClick.AddListener(() =>
            {
                if (_links.TryGetValue(button, out var link))
                {
                    LinkLauncher.Open(Tree, link);
                }
            });
        }

        _links[button] = url;
    }
}
