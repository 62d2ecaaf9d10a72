using Campus.Desktop.Options;

namespace Campus.Desktop.Composition;

/// <summary>Which layout files the executable shows: a folder and the main file in it.</summary>
public sealed record LayoutLocation(string Folder, string MainFile)
{
    /// <summary>Main file names looked for, in order, when a folder is given.</summary>
    public static readonly string[] MainFileNames = ["main.xml", "gallery.xml"];

    public string MainPath => Path.Combine(Folder, MainFile);

    /// <summary>The app's own layout, copied next to the executable.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Layout", "main.xml");

    /// <summary>The toolkit's gallery, shown by <c>--layout Gallery</c>.</summary>
    public static string GalleryPath => Path.Combine(AppContext.BaseDirectory, "Gallery", "gallery.xml");

    /// <summary>
    /// Resolves --layout (a folder or a main file, or "Gallery"); the app's layout when none was given.
    /// </summary>
    public static LayoutLocation Resolve(string? requested)
    {
        if (string.Equals(requested, "Gallery", StringComparison.OrdinalIgnoreCase) && !Directory.Exists(requested))
        {
            requested = GalleryPath;
        }

        var path = Path.GetFullPath(requested ?? DefaultPath);
        if (Directory.Exists(path))
        {
            foreach (var name in MainFileNames)
            {
                if (File.Exists(Path.Combine(path, name)))
                {
                    return new LayoutLocation(path, name);
                }
            }

            throw new AppOptionsException($"layout folder {path} has no {string.Join(" or ", MainFileNames)}");
        }

        if (!File.Exists(path))
        {
            throw new AppOptionsException($"layout {path} does not exist");
        }

        return new LayoutLocation(Path.GetDirectoryName(path)!, Path.GetFileName(path));
    }
}
