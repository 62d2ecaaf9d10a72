using Campus.Ui.Geometry;

namespace Campus.Ui.Rendering;

/// <summary>
/// The theme's colours by slot, in a light and a dark variant. A colour taken from the theme carries
/// its slot (<see cref="UiColor.Slot"/>); reading it through the palette gives the variant of the
/// scheme shown, so a switch re-colours the live tree without touching it.
/// </summary>
public sealed class UiPalette
{
    private readonly UiColor[] _light;
    private readonly UiColor[] _dark;
    private readonly Dictionary<string, ushort> _slots;

    public UiPalette(IReadOnlyList<(string Name, UiColor Light, UiColor Dark)> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        _light = new UiColor[entries.Count + 1];
        _dark = new UiColor[entries.Count + 1];
        _slots = new Dictionary<string, ushort>(entries.Count, StringComparer.Ordinal);
        for (var i = 0; i < entries.Count; i++)
        {
            var slot = (ushort)(i + 1);
            _light[slot] = entries[i].Light with { Slot = slot };
            _dark[slot] = entries[i].Dark with { Slot = slot };
            _slots[entries[i].Name] = slot;
        }
    }

    public static UiPalette Empty { get; } = new([]);

    /// <summary>The theme colour of <paramref name="c"/>'s slot in <paramref name="scheme"/>; a colour of no slot as it is.</summary>
    public UiColor Resolve(UiColor c, UiColorScheme scheme) =>
        c.Slot == 0 || c.Slot >= _light.Length ? c : scheme == UiColorScheme.Dark ? _dark[c.Slot] : _light[c.Slot];

    /// <summary>The named theme colour (light value, with its slot), for code that colours by name; null when the theme has none.</summary>
    public UiColor? Named(string name) => _slots.TryGetValue(name, out var slot) ? _light[slot] : null;

    /// <summary>Gives <paramref name="c"/> the slot of the named theme colour, so it follows the scheme; unchanged when there is none.</summary>
    public UiColor Follow(UiColor c, string name) => _slots.TryGetValue(name, out var slot) ? c with { Slot = slot } : c;
}
