namespace Campus.Ui.Markup;

/// <summary>How a layout attribute's text becomes a member's value.</summary>
internal enum MemberKind
{
    /// <summary>Parsed on the spot: numbers, text, colours, enumerations, pictures.</summary>
    Value,

    /// <summary>Names of nodes, resolved once the whole tree exists.</summary>
    Reference,

    /// <summary>"Node/Component.Method" listeners, bound once the whole tree exists.</summary>
    Event,

    /// <summary>A type the layout cannot write.</summary>
    Unsupported,
}
