namespace Campus.Ui.Accessibility;

/// <summary>A component that knows what its element is called where no text on it says so (an icon's tooltip).</summary>
public interface IAccessibleNameSource
{
    /// <summary>The name in the language shown, or null when this source has nothing to say now.</summary>
    string? AccessibleName { get; }

    /// <summary>A longer word about the element (why a button can't be pressed), or null.</summary>
    string? AccessibleDescription { get; }
}
