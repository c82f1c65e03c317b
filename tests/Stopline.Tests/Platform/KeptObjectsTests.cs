/*
 * Objects given to Kept stay alive while scenes are loaded around them and can be found there by
 * type or name, until they are destroyed.
 */
namespace Stopline.Tests.Platform;

public sealed class KeptObjectsTests
{
    private sealed class Holder : Stopline.Platform.Scenes.Behaviour { }

    [Fact]
    public void Kept_objects_outlive_every_load_and_are_found_by_type_and_name_in_any_scene()
    {
        using var f = new EngineFixture();
        f.Catalogue.Add("Second", s => s.Create("Ordinary"));
        f.Start(s => s.Create("Ordinary"), "First");
        var holder = f.Engine.Kept.Create("Banner holder").Add<Holder>();
        // Page starts as a child of Menu, and Keep takes it alone: Menu goes with its scene.
        var nested = f.Scene.Create("Page", f.Scene.Create("Menu"));
        f.Engine.Kept.Keep(nested);
        nested.SetActive(false);
        Assert.Null(f.Engine.Kept.Find("Ordinary"));

        // First comes twice so that reloading the current scene is covered too.
        foreach (var next in new[] { "Second", "First", "First" })
        {
            f.Engine.LoadScene(next);
            f.Step();
            Assert.Equal(next, f.SceneName);
            Assert.Same(holder, f.Engine.Kept.Find<Holder>());
            Assert.Same(nested, f.Engine.Kept.Find("Page"));
            Assert.Null(f.Scene.Find("Menu"));
            Assert.Single(f.Scene.Roots, r => r.Name == "Ordinary");
        }
        var all = new List<Stopline.Platform.Scenes.SceneObject>();
        f.Engine.Kept.All(all);
        Assert.Equal(new[] { "Banner holder", "Page" }, all.Select(o => o.Name));

        // A scene's Destroy also reaches kept objects, which Find then no longer returns.
        f.Scene.Destroy(holder.Owner);
        Assert.Null(f.Engine.Kept.Find<Holder>());
    }
}
