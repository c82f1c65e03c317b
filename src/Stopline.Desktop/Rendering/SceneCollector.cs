using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Desktop.Rendering;

/// <summary>
/// One walk over the active objects of the scene per frame, gathering what the host draws:
/// cameras (by depth), shapes, the light, canvases (by order). Its lists are reused frame to frame.
/// </summary>
internal sealed class SceneCollector
{
    private readonly List<SceneObject> _walk = new(4096);

    public List<Camera> Cameras { get; } = new();
    public List<ShapeRenderer> Shapes { get; } = new(4096);
    public List<Canvas> Canvases { get; } = new();
    public SunLight? Sun { get; private set; }

    public void Collect(Scene? scene)
    {
        _walk.Clear();
        Cameras.Clear();
        Shapes.Clear();
        Canvases.Clear();
        Sun = null;
        if (scene == null) return;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) roots[i].Walk(_walk, activeOnly: true);
        for (int i = 0; i < _walk.Count; i++)
        {
            var behaviours = _walk[i].Behaviours;
            for (int k = 0; k < behaviours.Count; k++)
            {
                var b = behaviours[k];
                if (!b.Enabled) continue;
                switch (b)
                {
                    case ShapeRenderer r: Shapes.Add(r); break;
                    case Camera c: InsertCamera(c); break;
                    case Canvas canvas: InsertCanvas(canvas); break;
                    case SunLight sun: Sun ??= sun; break;
                }
            }
        }
        _walk.Clear();
    }

    // Insertion keeps equal depths and orders in scene order, and allocates nothing.
    private void InsertCamera(Camera c)
    {
        int i = Cameras.Count;
        while (i > 0 && Cameras[i - 1].Depth > c.Depth) i--;
        Cameras.Insert(i, c);
    }

    private void InsertCanvas(Canvas c)
    {
        int i = Canvases.Count;
        while (i > 0 && Canvases[i - 1].Order > c.Order) i--;
        Canvases.Insert(i, c);
    }
}
