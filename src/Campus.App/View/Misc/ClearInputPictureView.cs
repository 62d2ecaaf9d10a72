using Campus.App.Helpers;
using Campus.App.Model;
using Campus.Ui.Elements;

namespace Campus.App.View.Misc;

/// <summary>Starts the picture on its node as the model's clear-input picture.</summary>
public sealed class ClearInputPictureView : MainElement
{
    protected override void Start()
    {
        var image = Node.GetComponent<UiImage>();
        if (image is { Texture: null })
        {
            image.SetPicture(app.model.sProfileIconClearInput ?? IconPictures.ClearInput);
        }
    }
}
