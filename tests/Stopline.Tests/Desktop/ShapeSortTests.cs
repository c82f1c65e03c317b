using System.Numerics;
using Stopline.Desktop.Rendering;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;

namespace Stopline.Tests.Desktop;

/// <summary>
/// The renderer goes through every shape to find what the merged patches draw only after a
/// change; between changes it must still hand over what going through them all would.
/// </summary>
public sealed class ShapeSortTests
{
    /// <summary>Patches that draw the static shapes they were given, and can be told to report a change once.</summary>
    private sealed class Patches : IMergedShapes
    {
        public readonly HashSet<ShapeRenderer> Drawn = new();
        public int Notes;
        public bool ChangeOnce;

        public void BeginFrame() { }

        public bool Note(ShapeRenderer shape, int at)
        {
            Notes++;
            return Drawn.Contains(shape);
        }

        public bool Refresh()
        {
            bool changed = ChangeOnce;
            ChangeOnce = false;
            return changed;
        }
    }

    [Fact]
    public void Quiet_frames_touch_no_merged_shape_and_every_change_is_seen_at_once()
    {
        using var f = new EngineFixture();
        var posts = new List<ShapeRenderer>();
        ShapeRenderer? lamp = null, glass = null;
        f.Start(scene =>
        {
            scene.Create("Main").Add<Camera>();
            for (int i = 0; i < 3; i++)
            {
                var post = ShapeRenderer.On(scene.Create("Post " + i), Shape.Box, Vector3.One, Rgba.White);
                post.IsStatic = true;
                posts.Add(post);
            }
            lamp = ShapeRenderer.On(scene.Create("Lamp"), Shape.Sphere, Vector3.One, Rgba.White);
            // Static, but in no patch: drawn alone, behind its glass.
            glass = ShapeRenderer.On(scene.Create("Glass"), Shape.Box, Vector3.One, new Rgba(1f, 1f, 1f, 0.5f));
            glass.IsStatic = true;
        });
        var patches = new Patches();
        patches.Drawn.UnionWith(posts);
        var collector = new SceneCollector();
        var sort = new ShapeSort();
        void Frame()
        {
            f.Step();
            collector.Collect(f.Scene);
            sort.Sort(collector, patches);
            var freshCollector = new SceneCollector();
            freshCollector.Collect(f.Scene);
            var truth = new Patches();
            truth.Drawn.UnionWith(patches.Drawn);
            var fresh = new ShapeSort();
            fresh.Sort(freshCollector, truth);
            Assert.Equal(fresh.Opaque, sort.Opaque);
            Assert.Equal(fresh.Transparent, sort.Transparent);
        }

        Frame();
        Assert.Equal(new[] { lamp }, sort.Opaque);
        Assert.Equal(new[] { glass }, sort.Transparent);
        long sorts = sort.FullSorts;
        int notes = patches.Notes;
        for (int i = 0; i < 5; i++) Frame();
        Assert.Equal((sorts, notes), (sort.FullSorts, patches.Notes));

        // A colour may change at any time; the shapes drawn alone are split by it every frame.
        lamp!.Color = new Rgba(1f, 0.8f, 0.2f, 0.4f);
        Frame();
        Assert.Contains(lamp, sort.Transparent);
        Assert.Equal(sorts, sort.FullSorts);

        var changes = new (string What, Action Change)[]
        {
            ("a merged shape stops being static", () => posts[0].IsStatic = false),
            ("and is static again", () => posts[0].IsStatic = true),
            ("a merged shape's object sleeps", () => posts[1].Owner.SetActive(false)),
            ("the patches were replaced", () => sort.Forget()),
        };
        foreach (var (what, change) in changes)
        {
            change();
            Frame();
            Assert.True(sort.FullSorts > sorts, what);
            sorts = sort.FullSorts;
        }
        // Patches merged anew in a full sort are counted again the frame after; then it is quiet.
        patches.ChangeOnce = true;
        sort.Forget();
        Frame();
        Frame();
        Assert.Equal(sorts + 2, sort.FullSorts);
        Frame();
        Assert.Equal(sorts + 2, sort.FullSorts);
    }
}
