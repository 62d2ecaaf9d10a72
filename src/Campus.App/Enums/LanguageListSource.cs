namespace Campus.App.Enums;

/// <summary>Where the language choices on screen came from.</summary>
public enum LanguageListSource
{
    /// <summary>Nothing built yet: the list is on its way.</summary>
    None,
    Server,

    /// <summary>The list the server gave last time, kept for this account.</summary>
    Kept,

    /// <summary>The languages of the app's own language table.</summary>
    Shipped,
}
