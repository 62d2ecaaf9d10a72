/*
 * Serves as the component that layout tests load attributes into and read back, through public
 * fields and a few properties.
 */
using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Geometry;
using Campus.Ui.Rendering;
using Campus.Ui.Tests.Core;

namespace Campus.Ui.Tests.Markup;

/// <summary>A component with a member of every kind a layout can set.</summary>
public sealed class Widget : UiComponent
{
    public string Title = "";
    public int Count;
    public float FontSize;
    public double Ratio;
    public bool Enabled;
    public UiColor Tint;
    public Vector2 Offset;
    public Mood Mood;
    public int? Optional;
    public UiTexture? Picture;
    public UiNode? Target;
    public Caption? Label;
    public Widget? Peer;
    /// <summary>
    /// The collections start empty, not null, so they can be joined or counted even when the layout
    /// sets nothing.
    /// </summary>
    public UiNode[] Nodes = [];
    public List<Caption> Labels = [];
    public Caption[] AllCaptions = [];
    public float[] Numbers = [];
    public List<string> Routes = [];
    public Vector2[] Points = [];
    public UiEvent Pressed = new();
    public UiEvent<string> Changed = new();
    public Dictionary<string, int> Unsettable = [];

    public string Mode { get; set; } = "";

    /// <summary>
    /// With no setter the event object cannot be replaced; handlers can only be added to this
    /// instance.
    /// </summary>
    public UiEvent Submitted { get; } = new();

    public string ReadOnly => "";
}
