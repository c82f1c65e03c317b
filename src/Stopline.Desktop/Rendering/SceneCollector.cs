using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Desktop.Rendering;

/// <summary>
/// What the host draws of the scene: cameras (by depth), shapes, the light, canvases (by order),
/// gathered by a walk over its active objects. The walk is taken again only when the scene's
/// structure has changed since the last one (an object woke or slept, a behaviour came, went or
/// was switched, the hierarchy moved); until then the same shapes stand in the same order, and only
/// the cameras' depths and canvases' orders, which may change at any time, are sorted anew. Its
/// lists are reused frame to frame.
/// </summary>
internal sealed class SceneCollector
{
    private readonly List<SceneObject> _walk = new(4096);
    // The cameras and canvases in the walk's order, which breaks ties between equal depths and orders.
    private readonly List<Camera> _walkCameras = new();
    private readonly List<Canvas> _walkCanvases = new();
    private Scene? _walked;
    private int _walkedVersion;

    public List<Camera> Cameras { get; } = new();
    public List<ShapeRenderer> Shapes { get; } = new(4096);
    public List<Canvas> Canvases { get; } = new();
    public SunLight? Sun { get; private set; }

    /// <summary>Walks taken so far: a frame whose scene kept its structure takes none.</summary>
    public long Walks { get; private set; }

    public void Collect(Scene? scene)
    {
        if (scene == null || !ReferenceEquals(scene, _walked) || scene.StructureVersion != _walkedVersion) Walk(scene);
        Cameras.Clear();
        for (int i = 0; i < _walkCameras.Count; i++) InsertCamera(_walkCameras[i]);
        Canvases.Clear();
        for (int i = 0; i < _walkCanvases.Count; i++) InsertCanvas(_walkCanvases[i]);
    }

    private void Walk(Scene? scene)
    {
        _walk.Clear();
        _walkCameras.Clear();
        _walkCanvases.Clear();
        Shapes.Clear();
        Sun = null;
        _walked = scene;
        if (scene == null) return;
        _walkedVersion = scene.StructureVersion;
        Walks++;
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
                    case Camera c: _walkCameras.Add(c); break;
                    case Canvas canvas: _walkCanvases.Add(canvas); break;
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
