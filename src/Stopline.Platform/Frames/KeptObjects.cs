using Stopline.Platform.Scenes;

namespace Stopline.Platform.Frames;

/// <summary>
/// The one home of the objects that outlive a scene (the ad holders, the cross-promotion page):
/// root objects marked <see cref="SceneObject.KeepAcrossLoads"/>, which each scene load carries
/// into the next scene. Found here by behaviour type or by name, whatever scene is shown.
/// </summary>
public sealed class KeptObjects
{
    private readonly Engine _engine;

    internal KeptObjects(Engine engine) => _engine = engine;

    /// <summary>A new root object of the current scene, kept across loads from now on.</summary>
    public SceneObject Create(string name)
    {
        var scene = _engine.CurrentScene ?? throw new InvalidOperationException($"no scene is loaded to keep \"{name}\" in");
        var kept = scene.Create(name);
        kept.KeepAcrossLoads = true;
        return kept;
    }

    /// <summary>Keeps <paramref name="o"/> across loads; an object under a parent becomes a root, where it stands.</summary>
    public void Keep(SceneObject o)
    {
        if (o.Parent != null) o.SetParent(null, keepWorldPlace: true);
        o.KeepAcrossLoads = true;
    }

    /// <summary>The first behaviour or component of this type on a kept object or under one, active or not.</summary>
    public T? Find<T>() where T : class
    {
        var roots = Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (!r.KeepAcrossLoads || r.IsDestroyed) continue;
            var found = r.GetInChildren<T>(includeInactive: true);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first kept root object of this name.</summary>
    public SceneObject? Find(string name)
    {
        var roots = Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (r.KeepAcrossLoads && !r.IsDestroyed && r.Name == name) return r;
        }
        return null;
    }

    /// <summary>Adds every kept root object to <paramref name="into"/>.</summary>
    public void All(List<SceneObject> into)
    {
        foreach (var r in Roots)
            if (r.KeepAcrossLoads && !r.IsDestroyed) into.Add(r);
    }

    private IReadOnlyList<SceneObject> Roots => _engine.CurrentScene?.Roots ?? Array.Empty<SceneObject>();
}
