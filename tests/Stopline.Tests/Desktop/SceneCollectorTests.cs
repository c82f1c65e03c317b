/*
 * Checks that a SceneCollector kept across frames gives the same shapes, cameras and sun as one
 * newly made, and that it walks the scene only when needed. One engine fixture is stepped
 * throughout, and the Walks counter is compared before and after quiet frames, a camera depth
 * change and a list of structural changes. The changes run in order on the same scene, so each
 * builds on the ones before it.
 */
using System.Numerics;
using Stopline.Desktop.Rendering;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;

namespace Stopline.Tests.Desktop;

/// <summary>
/// The host walks the scene for what it draws only when the scene's structure changed; between
/// walks it must still hand over exactly what a fresh walk would find.
/// </summary>
public sealed class SceneCollectorTests
{
    [Fact]
    public void Frames_without_a_change_take_no_walk_and_every_kind_of_change_is_seen_at_once()
    {
        using var f = new EngineFixture();
        ShapeRenderer? lamp = null;
        Camera? map = null;
        f.Start(scene =>
        {
            scene.Create("Main").Add<Camera>();
            map = scene.Create("Map").Add<Camera>();
            map.Depth = 1f;
            for (int i = 0; i < 3; i++) ShapeRenderer.On(scene.Create("Post " + i), Shape.Box, Vector3.One, Rgba.White).IsStatic = true;
            lamp = ShapeRenderer.On(scene.Create("Lamp"), Shape.Sphere, Vector3.One, Rgba.White);
        });
        var collector = new SceneCollector();
        // Steps the engine, collects with the long-lived collector, then compares it with a new
        // one that has nothing remembered to fall back on. The lists must match in order as well
        // as in content.
        void Frame()
        {
            f.Step();
            collector.Collect(f.Scene);
            var fresh = new SceneCollector();
            fresh.Collect(f.Scene);
            Assert.Equal(fresh.Shapes, collector.Shapes);
            Assert.Equal(fresh.Cameras, collector.Cameras);
            Assert.Same(fresh.Sun, collector.Sun);
        }

        Frame();
        // Taken after the first frame, so the initial walk is not counted against the quiet frames
        // that follow.
        long walks = collector.Walks;
        for (int i = 0; i < 5; i++) Frame();
        Assert.Equal(walks, collector.Walks);

        // A depth moves without a walk: the cameras are sorted every frame.
        map!.Depth = -1f;
        Frame();
        Assert.Same(map, collector.Cameras[0]);
        Assert.Equal(walks, collector.Walks);

        // The order matters: the lamp is moved under another object before the last root is
        // destroyed, and the closing count of shapes relies on the whole sequence.
        var changes = new (string What, Action Change)[]
        {
            ("an object sleeps", () => lamp!.Owner.SetActive(false)),
            ("it wakes", () => lamp!.Owner.SetActive(true)),
            ("a shape is switched off", () => lamp!.Enabled = false),
            ("and on", () => lamp!.Enabled = true),
            ("a shape comes", () => ShapeRenderer.On(f.Scene.Create("New"), Shape.Box, Vector3.One, Rgba.White)),
            ("an object moves under another", () => lamp!.Owner.SetParent(f.Scene.Roots[0])),
            ("an object goes", () => f.Scene.Destroy(f.Scene.Roots[^1])),
            ("a sun rises", () => f.Scene.Create("Sun").Add<SunLight>()),
            ("a shape turns static", () => lamp!.IsStatic = true),
        };
        foreach (var (what, change) in changes)
        {
            change();
            Frame();
            // Exactly one walk per change: none would mean a stale list, and more would mean
            // repeated work.
            Assert.True(collector.Walks == walks + 1, what);
            walks = collector.Walks;
        }
        // Three posts, the lamp and the new box make five shapes, and destroying the last root
        // takes one away.
        Assert.Equal(4, collector.Shapes.Count);
        Assert.NotNull(collector.Sun);
    }
}
