/*
 * Finds a component by object name in a depth-first walk from the scene's roots, parents before
 * children, so the first match in that order wins.
 */
using Stopline.Platform.Scenes;

namespace Stopline.Desktop.Scripting;

internal static class SceneLookup
{
    /// <summary>The first object active in the hierarchy named <paramref name="name"/> that carries a <typeparamref name="T"/>.</summary>
    public static T? FindActive<T>(Scene scene, string name) where T : Behaviour
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = Search<T>(roots[i], name);
            if (found != null) return found;
        }
        return null;
    }

    private static T? Search<T>(SceneObject o, string name) where T : Behaviour
    {
        // Leaving here skips the whole subtree, so children of an inactive object are never found.
        if (!o.ActiveSelf) return null;
        if (o.Name == name)
        {
            // A namesake without a T does not end the search.
            var b = o.Get<T>();
            if (b != null) return b;
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = Search<T>(children[i], name);
            if (found != null) return found;
        }
        return null;
    }
}
