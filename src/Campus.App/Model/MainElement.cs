using System.Runtime.CompilerServices;
using Campus.Ui.Core;

namespace Campus.App.Model;

/// <summary>Base of the app's components: reaches the one application object of the loaded UI.</summary>
public abstract class MainElement : UiComponent
{
    private static readonly ConditionalWeakTable<UiTree, ApplicationLookup> Lookups = new();

    /// <summary>
    /// The application object of the UI this component lives in, looked up on every call so that a
    /// reload is picked up without re-wiring. The lookup is remembered per load of the tree only.
    /// </summary>
    public MainApplication app
    {
        get
        {
            var tree = Tree ?? throw new InvalidOperationException($"'{Node?.Name}' is not in a loaded UI; it has no application");
            return Lookups.GetValue(tree, static t => new ApplicationLookup(t)).Get();
        }
    }

    /// <summary>The platform services of the UI this component lives in.</summary>
    protected UiServices Services =>
        (Tree ?? throw new InvalidOperationException($"'{Node?.Name}' is not in a loaded UI; it has no services")).Services;

    private sealed class ApplicationLookup(UiTree tree)
    {
        private MainApplication? _found;
        private int _loadCount = -1;

        public MainApplication Get()
        {
            if (_found == null || _loadCount != tree.LoadCount || _found.IsDestroyed)
            {
                _found = tree.Root.Find<MainApplication>()
                    ?? throw new InvalidOperationException("the loaded UI holds no MainApplication");
                _loadCount = tree.LoadCount;
            }

            return _found;
        }
    }
}
