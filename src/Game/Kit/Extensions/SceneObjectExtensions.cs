/*
 * Node helpers that check the node is alive first, and otherwise do nothing or return an empty
 * list or null.
 */
using Casino.Engine.Core;

namespace Pelk;

public static class SceneObjectExtensions
{
    /// <summary>The direct children, or every descendant (depth first) when recursive; destroyed ones left out.</summary>
    public static List<Node> GetChilds(this Node? node, bool recursive = false)
    {
        var result = new List<Node>();
        if (!node.IsAlive()) return result;
        if (recursive) result.AddRange(node!.Descendants(includeSelf: false));
        else
        {
            foreach (var c in node!.Children)
                if (c.IsAlive()) result.Add(c);
        }
        return result;
    }

    /// <summary>
    /// The flag is passed on unchanged, so true turns the node on.
    /// </summary>
    public static void SetInActive(this Node? node, bool active)
    {
        if (node.IsAlive()) node!.SetActive(active);
    }

    /// <summary>
    /// An existing component is returned before one is added, so repeated calls do not stack
    /// duplicates.
    /// </summary>
    public static T? GetOrAddComponent<T>(this Node? node) where T : Component, new()
    {
        if (!node.IsAlive()) return null;
        return node!.GetComponent<T>() ?? node.AddComponent<T>();
    }
}
