namespace Campus.Ui.Elements;

/// <summary>What a text input accepts and how it shows it.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "Layouts name these kinds: ContentType=\"Integer\" reads as what the input accepts.")]
public enum UiContentType
{
    /// <summary>Any printable text.</summary>
    Standard,

    /// <summary>Any printable text, shown as "•" per character; never copied to the clipboard.</summary>
    Password,

    /// <summary>"+", digits, spaces, dashes and round brackets.</summary>
    Phone,

    /// <summary>Digits, with one "-" in front.</summary>
    Integer,

    /// <summary>Digits, one "-" in front and one "." or ",".</summary>
    Decimal,

    /// <summary>Letters, digits and the characters an address may hold; no spaces.</summary>
    Email,

    /// <summary>Letters, spaces, apostrophes, dashes and dots (a person's name).</summary>
    Name,

    /// <summary>Letters and digits only.</summary>
    Alphanumeric,
}
