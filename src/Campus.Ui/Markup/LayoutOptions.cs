using System.Reflection;
using Campus.Ui.Rendering;

namespace Campus.Ui.Markup;

/// <summary>What a layout load needs: where the files are, which assemblies hold the components, and how pictures are found.</summary>
public sealed class LayoutOptions
{
    /// <summary>The folder the main file and error messages are relative to.</summary>
    public string BaseDirectory { get; init; } = Directory.GetCurrentDirectory();

    /// <summary>Assemblies searched for component classes; the toolkit's own is always searched.</summary>
    public IReadOnlyList<Assembly> Assemblies { get; init; } = [];

    /// <summary>Resolves the resource path written for a picture field; null means there is no such picture.</summary>
    public Func<string, UiTexture?>? Textures { get; init; }

    /// <summary>Reads a layout file by full path; null when it does not exist. Defaults to the file system.</summary>
    public Func<string, string?>? ReadFile { get; init; }

    /// <summary>
    /// Values that replace what the layout writes, keyed "node/Component.Member" (settings from the
    /// command line or a settings file). The node name must be unique in the layout.
    /// </summary>
    public IReadOnlyDictionary<string, string>? Overrides { get; init; }

    /// <summary>How many problems are gathered before loading gives up.</summary>
    public int MaxErrors { get; init; } = 20;
}
