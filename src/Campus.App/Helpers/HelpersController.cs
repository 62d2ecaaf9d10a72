using Campus.App.Model;
using Campus.Ui.Core;

namespace Campus.App.Helpers;

/// <summary>Small node queries the controllers share.</summary>
public sealed class HelpersController : MainElement
{
    /// <summary>The node's direct children, in order; grandchildren are not included.</summary>
    public UiNode[] getAllChilds(UiNode g_transform) => [.. g_transform.Children];

    /// <summary>The node of the loaded UI, shown or hidden, whose identity number is <paramref name="id"/>, or null.</summary>
    public UiNode? getObjectById(int id)
    {
        var root = Tree?.Root;
        if (root == null)
        {
            return null;
        }

        var byId = new Dictionary<int, UiNode>();
        foreach (var node in root.DescendantsAndSelf())
        {
            byId[node.InstanceId] = node;
        }

        return byId.GetValueOrDefault(id);
    }
}
