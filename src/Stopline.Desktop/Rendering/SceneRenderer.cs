using System.Numerics;
using Raylib_cs;
using Stopline.Platform.Frames;
using Stopline.Platform.Logging;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using PlatformCamera = Stopline.Platform.Rendering.Camera;

namespace Stopline.Desktop.Rendering;

/// <summary>
/// Draws what every enabled, active camera sees, lowest depth first, each into its viewport with
/// its background. The game's world is left-handed (+x on the right of a camera looking along +z)
/// while OpenGL's is right-handed, so each view's projection is mirrored in x and the culled face
/// flipped to match.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>A merged shape smaller than this many pixels across (its detail size) may be left out.</summary>
    private const float MinimumPixels = 1f;

    /// <summary>
    /// A patch's round shapes show their far stand-ins once the largest of them is at most this
    /// many pixels across at the patch's nearest point, where six sides read as round as twelve.
    /// </summary>
    private const float FarRoundPixels = 12f;

    /// <summary>
    /// A patch's round shapes show their eight-sided forms once the largest of them is at most this
    /// many pixels across, where eight sides stray from round by under a pixel, as six do at
    /// <see cref="FarRoundPixels"/> and the city's twelve at <see cref="CoarseBelowPixels"/>.
    /// </summary>
    private const float MiddleRoundPixels = 24f;

    /// <summary>A moving shape under this many pixels across is drawn with the coarser round meshes of the city.</summary>
    private const float CoarseBelowPixels = 48f;

    /// <summary>Under this many, with eight sides (see <see cref="MiddleRoundPixels"/>).</summary>
    private const float MiddleBelowPixels = MiddleRoundPixels;

    /// <summary>Under this many, with the city's far stand-ins (see <see cref="FarRoundPixels"/>).</summary>
    private const float FarBelowPixels = FarRoundPixels;

    /// <summary>Under this many, with four sides, which stray from round by under a pixel there.</summary>
    private const float TinyBelowPixels = 6f;

    /// <summary>
    /// Patches of a view drawn between two hand-overs to the driver. Software GL sets up every
    /// triangle on this thread and shades nothing before the picture is handed over; handing it
    /// over in portions lets its shading threads work on the near patches while the far ones are
    /// still being set up, which takes about a third off a frame of the city. A GPU driver
    /// barely notices a few more flushes a frame.
    /// </summary>
    private const int PatchesPerHandOver = 16;

    private readonly MeshLibrary _meshes;
    private readonly LitShader _shader = new();
    private readonly StaticBatches _batches;
    private readonly ShapeSort _sort = new();
    private readonly List<StaticBatch> _visible = new(256);
    private readonly List<PlannedView> _views = new(4);
    // Opaque and see-through shapes outside the patches, lit and unlit.
    private readonly ShapeStream _litStream = new();
    private readonly ShapeStream _unlitStream = new();
    private readonly ShapeStream _clearLitStream = new();
    private readonly ShapeStream _clearUnlitStream = new();
    private readonly ViewSortedShapes _sortedOpaque = new();
    private readonly HiddenPatches _hidden = new();
    private readonly WorldInputs _inputs = new();
    private readonly SavedPicture _saved = new();
    private readonly SavedPicture _background = new(withDepth: true);
    // Whether this frame's world is the last one's, and then whether its picture is kept.
    private bool _still, _reuse;
    // Whether its views and patches are the last one's, whether they are kept and only the moving
    // parts are drawn over them, and whether a frame is drawing them alone to keep them.
    private bool _backgroundStill, _overBackground, _drawingBackground;
    private bool? _backgroundWorks;
    // The patches of a view waiting on their boxes' answers, and the answers.
    private readonly List<StaticBatch> _waiting = new(256);
    private bool[] _answers = new bool[64];
    private uint _boundVertexArray;
    private readonly SunLight _defaultSun = new();
    private readonly HashSet<ShapeRenderer> _reportedBands = new(ReferenceEqualityComparer.Instance);
    private ILog? _log;
    // This frame's light and debug lines, and the first of its views not yet drawn.
    private SunLight _sun = new();
    private DebugLines? _debugLines;
    private int _nextView;

    /// <param name="meshes">The shapes' meshes, when they were made ahead (the renderer owns them from now on).</param>
    public SceneRenderer(MeshLibrary? meshes = null)
    {
        _meshes = meshes ?? new MeshLibrary();
        _batches = new StaticBatches(_meshes);
    }

    /// <summary>Draw calls of the last frame that drew the world.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles handed to GL in the last frame that drew the world, and in all frames so far.</summary>
    public int Triangles { get; private set; }
    public long AllTriangles { get; private set; }

    /// <summary>Patches in view that nearer ones hid in the last frame that drew the world, so they were not drawn.</summary>
    public int HiddenPatchCount { get; private set; }

    /// <summary>
    /// Whether a frame whose world is exactly the last one's shows the picture kept from it instead
    /// of drawing the world again, and one whose views and patches are draws only what moves over
    /// the patches kept with their depth. Off with multisampling, whose samples a copy would merge.
    /// </summary>
    public bool KeepsStillPictures { get; init; } = true;

    // Whether the pictures can be kept here too.
    private bool CanKeep => KeepsStillPictures && SavedPicture.Available;

    /// <summary>Frames that showed the world's picture kept from the frame before.</summary>
    public long StillFrames { get; private set; }

    /// <summary>Frames that drew only the moving shapes, and what is see-through, over the patches kept from the frame before.</summary>
    public long BackgroundFrames { get; private set; }

    public int MergedShapes => _batches.MergedShapes;
    public int Batches => _batches.All.Count;
    public int MergedVertices => _batches.Vertices;

    public bool ShowDebugLines { get; set; }

    /// <summary>Seconds the last scene's static shapes took to merge and upload.</summary>
    public double MergeSeconds { get; private set; }

    public void OnSceneLoaded(Scene scene) => Install(StaticBatches.Plan(scene, _meshes));

    /// <summary>Uploads a planned city in place of the last scene's (on the window's thread).</summary>
    public void Install(CityPlan plan)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        _hidden.Forget();
        _sort.Forget();
        _batches.Install(plan);
        MergeSeconds = plan.Seconds + System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>
    /// A frame's work before its views draw: the shapes sorted, each view planned, the moving
    /// shapes placed and uploaded, and the boxes to ask about. None of it needs the picture, so
    /// the window does it while the driver still shades the frame before. Last frame's answers
    /// about hidden patches are read last, when they are most likely in.
    /// </summary>
    public void Prepare(Engine engine, SceneCollector frame, int screenWidth, int screenHeight)
    {
        _log = engine.Log;
        _sun = frame.Sun ?? _defaultSun;
        _debugLines = engine.DebugLines;
        _inputs.BeginFrame(_sun);
        if (ShowDebugLines) _inputs.Unrecorded();
        PlanViews(frame.Cameras, screenWidth, screenHeight);
        if (frame.Cameras.Count > 0)
        {
            _sort.Sort(frame, _batches);
            StreamShapes();
        }
        bool same = _inputs.SameAsLastFrame(_batches.Changes, out bool sameBackground);
        _backgroundWorks ??= CanKeep && SavedPicture.DepthAvailable();
        _still = same && CanKeep;
        _backgroundStill = sameBackground && _backgroundWorks.Value;
        if (!_still) _saved.Drop();
        if (!_backgroundStill) _background.Drop();
        _reuse = _still && _saved.Holds;
        _overBackground = !_reuse && _backgroundStill && _background.Holds;
        // A frame showing the kept picture draws no moving shape either.
        if (_reuse) return;
        if (frame.Cameras.Count > 0) UploadShapes();
        // A frame drawing no patch asks nothing about hidden ones: last frame's questions wait for the next frame that does.
        if (_overBackground) return;
        if (_hidden.Works) _hidden.BeginFrame();
        StreamHiddenBoxes();
    }

    /// <summary>Draws the views of the frame last <see cref="Prepare"/>d.</summary>
    public void Draw()
    {
        if (_reuse)
        {
            _saved.Restore();
            StillFrames++;
            return;
        }
        DrawCalls = 0;
        Triangles = 0;
        if (_overBackground)
        {
            _background.Restore();
            DrawMovingParts();
            BackgroundFrames++;
        }
        else if (_backgroundStill) DrawBackgroundThenMovingParts();
        else DrawAll();
        // The world stood still since the frame before: the frames after show this picture while it stays so.
        if (_still) _saved.Save();
    }

    private void DrawAll()
    {
        HiddenPatchCount = 0;
        Raylib.ClearBackground(Color.Black);
        // A view may draw the views after it while it waits on the driver (see DrawLaterViewsAhead).
        _nextView = 0;
        while (_nextView < _views.Count)
        {
            DrawView(_nextView++);
            GpuFlush.Now();
        }
    }

    /// <summary>
    /// The views and patches stood still since the frame before: each view draws its opaque
    /// patches alone, in turn, and they are kept with their depth for the frames after, while the
    /// moving parts are drawn over them. The picture is the one drawing everything gives, but
    /// where a moving shape and a patch lie at exactly the same depth: drawn after the patch
    /// instead of before, the moving shape shows there instead of the patch.
    /// </summary>
    private void DrawBackgroundThenMovingParts()
    {
        _drawingBackground = true;
        DrawAll();
        _drawingBackground = false;
        _background.Save();
        DrawMovingParts();
    }

    /// <summary>Over the kept patches, each view's moving shapes and what is see-through, each later view's rectangle first put back as kept.</summary>
    private void DrawMovingParts()
    {
        for (int index = 0; index < _views.Count; index++)
        {
            var v = _views[index];
            if (index > 0) _background.Restore(v.X, v.Y, v.Width, v.Height);
            OpenView(v, clear: false);
            DrawMovingShapes(index);
            DrawSeeThrough(v, index);
            CloseView(withDebugLines: ShowDebugLines);
            GpuFlush.Now();
        }
    }

    /// <summary>Each camera's viewport, matrices and frustum, worked out before any view draws.</summary>
    private void PlanViews(List<PlatformCamera> cameras, int screenWidth, int screenHeight)
    {
        _views.Clear();
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            var vp = camera.Viewport;
            int x = (int)MathF.Round(Math.Clamp(vp.X, 0f, 1f) * screenWidth);
            int y = (int)MathF.Round(Math.Clamp(vp.Y, 0f, 1f) * screenHeight);
            int right = (int)MathF.Round(Math.Clamp(vp.X + vp.Z, 0f, 1f) * screenWidth);
            int bottom = (int)MathF.Round(Math.Clamp(vp.Y + vp.W, 0f, 1f) * screenHeight);
            int w = right - x, h = bottom - y;
            if (w < 1 || h < 1) continue;
            ViewMatrices.Compute(camera, w, h, out var view, out var projection);
            _views.Add(new PlannedView
            {
                Camera = camera,
                X = x, Y = y, Width = w, Height = h,
                View = view,
                Projection = projection,
                // raylib's matrices are the transposes of row-vector ones.
                Frustum = Frustum.From(Matrix4x4.Transpose(view) * Matrix4x4.Transpose(projection)),
                Eye = camera.Owner.Position,
                Orthographic = camera.OrthographicSize > 0,
                PixelScale = ViewMatrices.PixelScale(camera, h),
            });
            _inputs.AddView(_views[^1]);
        }
    }

    /// <summary>The shapes outside the patches that at least one view sees, into this frame's streams (sent to GL by <see cref="UploadShapes"/>).</summary>
    private void StreamShapes()
    {
        _sortedOpaque.Clear();
        Collect(_sort.Opaque, sorted: true);
        _sortedOpaque.Fill(_litStream, _unlitStream);
        _clearLitStream.Clear();
        _clearUnlitStream.Clear();
        // See-through shapes keep the walk's order, which decides how they blend where they overlap.
        Collect(_sort.Transparent, sorted: false);
    }

    private void UploadShapes()
    {
        _litStream.Upload();
        _unlitStream.Upload();
        _clearLitStream.Upload();
        _clearUnlitStream.Upload();
    }

    /// <summary>Each perspective view's boxes of the patches it did not see last frame, into the box stream.</summary>
    private void StreamHiddenBoxes()
    {
        if (!_hidden.Works) return;
        var cube = _meshes.UnitFor(Shape.Box, Vector3.One, RoundDetail.Fine, out _);
        for (int view = 0; view < _views.Count; view++)
        {
            var v = _views[view];
            if (_hidden.Tests(view, v.Orthographic)) _hidden.PlanBoxes(view, v.Camera, v.Eye, v.Frustum, _batches.All, cube);
        }
        _hidden.Boxes.Upload();
    }

    private void Collect(List<ShapeRenderer> shapes, bool sorted)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            var r = shapes[i];
            // Every unit mesh of a shape has the same scale; the coarse one is chosen once the size on screen is known.
            var world = ShapeMatrix.World(r, ShapeMatrix.UnitScale(r));
            var bands = BandedShapes.BandsOf(r);
            if (bands.Count != r.Bands.Count) ReportBands(r);
            float pixels = PixelsOnScreen(world.Translation, BandedShapes.Radius(r, bands), ShapeMatrix.DetailSize(world), out int views);
            if (pixels < MinimumPixels) continue;
            var detail = pixels < TinyBelowPixels ? RoundDetail.Tiny
                : pixels < FarBelowPixels ? RoundDetail.Far
                : pixels < MiddleBelowPixels ? RoundDetail.Middle
                : pixels < CoarseBelowPixels ? RoundDetail.Coarse : RoundDetail.Fine;
            var unit = _meshes.UnitFor(r.Shape, r.Size, detail, out _);
            if (unit.VertexCount > 0) Add(unit, world, BandedShapes.Pack(r.Color), r.Unlit, views, sorted);
            if (bands.Count == 0) continue;
            // Moving bands stay built at any distance: the streams carry no paint.
            var cube = _meshes.UnitFor(Shape.Box, Vector3.One, RoundDetail.Fine, out _);
            uint glass = BandedShapes.Pack(bands.Color);
            for (int k = 0; k < bands.Count; k++) Add(cube, BandedShapes.BandWorld(r, bands, k), glass, r.Unlit, views, sorted);
        }
    }

    /// <summary>Says once a shape that its bands cannot be drawn.</summary>
    private void ReportBands(ShapeRenderer r)
    {
        if (_log != null && _reportedBands.Add(r) && BandedShapes.Broken(r) is { } broken) _log.Error(broken);
    }

    private void Add(UnitMesh unit, in Matrix4x4 world, uint color, bool unlit, int views, bool sorted)
    {
        _inputs.AddShape(unit, world, color, unlit, views, sorted);
        if (sorted) _sortedOpaque.Add(unit, world, color, unlit, views);
        else (unlit ? _clearUnlitStream : _clearLitStream).Add(unit, world, color);
    }

    /// <summary>
    /// The most pixels a shape of <paramref name="size"/> (its detail size) comes out across in any
    /// view that sees it, 0 when none does; <paramref name="views"/> gets bit i for each view i that
    /// sees it, up to the views the streams are sorted for.
    /// </summary>
    private float PixelsOnScreen(Vector3 centre, float radius, float size, out int views)
    {
        float most = 0f;
        views = 0;
        for (int i = 0; i < _views.Count; i++)
        {
            var v = _views[i];
            if (!v.Frustum.Sees(centre, radius)) continue;
            if (i < ViewSortedShapes.SortedViews) views |= 1 << i;
            float nearest = MathF.Max(0f, Vector3.Distance(centre, v.Eye) - radius);
            most = MathF.Max(most, size / v.UnitsPerPixelAt(nearest));
        }
        return most;
    }

    private void DrawView(int index)
    {
        var v = _views[index];
        OpenView(v, clear: true);
        // The moving shapes first: the train fills much of the picture just in front of the eye,
        // and the depth test then spares the shading of the city behind it.
        if (!_drawingBackground) DrawMovingShapes(index);
        DrawBatches(opaque: true, v, index);
        if (!_drawingBackground) DrawSeeThrough(v, index);
        CloseView(withDebugLines: ShowDebugLines && !_drawingBackground);
    }

    private void DrawMovingShapes(int index)
    {
        DrawStream(_litStream, unlit: false, _sortedOpaque.For(index, unlit: false, _litStream));
        DrawStream(_unlitStream, unlit: true, _sortedOpaque.For(index, unlit: true, _unlitStream));
    }

    /// <summary>See-through patches, then see-through moving shapes, over everything opaque.</summary>
    private void DrawSeeThrough(in PlannedView v, int index)
    {
        DrawBatches(opaque: false, v, index);
        DrawStream(_clearLitStream, unlit: false, new Stretch(0, _clearLitStream.Triangles));
        DrawStream(_clearUnlitStream, unlit: true, new Stretch(0, _clearUnlitStream.Triangles));
    }

    /// <summary>Makes a view's rectangle, matrices and light current, its rectangle first cleared to its background when <paramref name="clear"/>.</summary>
    private void OpenView(in PlannedView v, bool clear)
    {
        Raylib.BeginScissorMode(v.X, v.Y, v.Width, v.Height);
        if (clear) Raylib.ClearBackground(ToColor(v.Camera.Background));

        // Begin/End of the 3D mode keep raylib's own 2D projection safe on its stack; the
        // matrices themselves are ours.
        Raylib.BeginMode3D(new Camera3D(v.Eye, v.Eye + Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(v.Projection);
        Rlgl.SetMatrixModelView(v.View);
        Rlgl.Viewport(v.X, Raylib.GetRenderHeight() - v.Y - v.Height, v.Width, v.Height);
        Rlgl.SetCullFace(CullFront);

        _shader.ResetState();
        _shader.SetLight(_sun, v.Eye);
        _shader.Begin(Raymath.MatrixMultiply(v.View, v.Projection));
    }

    /// <summary>Leaves a view opened by <see cref="OpenView"/> as raylib's own drawing expects the state.</summary>
    private void CloseView(bool withDebugLines = false)
    {
        Rlgl.DisableVertexArray();
        _boundVertexArray = 0;
        _shader.End();
        if (withDebugLines) DrawDebugLines(_debugLines!);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// While view <paramref name="index"/> waits on its boxes' answers, draws the views right after
    /// it that never wait (a map), so this thread sets up their triangles while the driver shades
    /// what the answers depend on. A later view covers what earlier ones draw in its rectangle: once
    /// it is drawn, that rectangle's depth is made the nearest there is, and whatever this view still
    /// draws leaves it as it is. The picture is the one drawing the views in turn gives.
    /// </summary>
    private void DrawLaterViewsAhead(int index)
    {
        // Drawn alone to be kept, the patches of a later view must keep its depth as they drew it.
        if (_drawingBackground) return;
        int end = _nextView;
        while (end < _views.Count && !_hidden.Tests(end, _views[end].Orthographic)) end++;
        if (end == _nextView || !GpuDepth.Available) return;
        CloseView();
        for (int later = _nextView; later < end; later++) DrawView(later);
        GpuFlush.Now();
        for (int later = _nextView; later < end; later++)
        {
            var v = _views[later];
            GpuDepth.MakeNearest(v.X, v.Y, v.Width, v.Height);
        }
        _nextView = end;
        OpenView(_views[index], clear: false);
    }

    /// <summary>Draws the stretch of a stream's triangles across its meshes.</summary>
    /// <param name="picture">False for shapes drawn only to be tested, which the frame's triangles leave out.</param>
    private void DrawStream(ShapeStream stream, bool unlit, Stretch stretch, bool picture = true)
    {
        int start = 0;
        for (int i = 0; i < stream.Meshes && start < stretch.End; i++)
        {
            var mesh = stream.MeshAt(i);
            int from = Math.Max(stretch.First, start), to = Math.Min(stretch.End, start + mesh.TriangleCount);
            if (to > from) DrawRange(mesh, from - start, to - from, unlit, picture);
            start += mesh.TriangleCount;
        }
    }

    private void DrawBatches(bool opaque, in PlannedView view, int index)
    {
        bool asking = opaque && _hidden.Tests(index, view.Orthographic);
        // Nearest patches first, so the depth test spares the shading of what they hide.
        _visible.Clear();
        var batches = _batches.All;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Unstable || b.Transparent == opaque || b.IncludedCount == 0 || !view.Frustum.Sees(b.Min, b.Max)) continue;
            // Distance to the nearest point of the patch's box.
            b.Distance = Vector3.DistanceSquared(Vector3.Clamp(view.Eye, b.Min, b.Max), view.Eye);
            int at = _visible.Count;
            while (at > 0 && DrawOrder(_visible[at - 1]) > DrawOrder(b)) at--;
            _visible.Insert(at, b);
        }
        // See-through patches go far to near instead.
        if (!opaque) _visible.Reverse();
        if (asking) _waiting.Clear();
        int drawn = 0;
        bool asked = false;
        for (int i = 0; i < _visible.Count; i++)
        {
            var b = _visible[i];
            if (asking && b.Visibility.Group[index] >= 0)
            {
                _waiting.Add(b);
                continue;
            }
            // The boxes go before the ground, whose shading the driver then does while the answers come.
            if (asking && b.Backdrop && !asked && _waiting.Count > 0)
            {
                AskBoxes(index);
                asked = true;
            }
            if (b.Mesh.VertexCount > 0) DrawPatch(b, view, asking && _hidden.AsksNow(b) ? index : -1);
            if (++drawn % PatchesPerHandOver == 0) GpuFlush.Now();
        }
        _visible.Clear();
        if (asking && _waiting.Count > 0)
        {
            if (!asked) AskBoxes(index);
            DrawLaterViewsAhead(index);
            DrawAnswered(view, index);
        }
    }

    /// <summary>Tests the boxes of the patches hidden last frame against the depth drawn so far, one question a group.</summary>
    private void AskBoxes(int index)
    {
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.DisableDepthMask();
        // The eye is outside every box asked (one next to it is not asked), so a face turned away
        // lies behind one turned to it and adds nothing to the answer but the shading of its pixels.
        var groups = _hidden.GroupsOf(index);
        for (int i = 0; i < groups.Count; i++)
        {
            GpuQueries.Begin(groups[i].Query);
            DrawStream(_hidden.Boxes, unlit: true, new Stretch(groups[i].First, groups[i].End), picture: false);
            GpuQueries.End();
        }
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(true, true, true, true);
        GpuFlush.Now();
    }

    /// <summary>Draws the waiting patches whose group of boxes would show, each asking whether it shows itself.</summary>
    private void DrawAnswered(in PlannedView view, int index)
    {
        var groups = _hidden.GroupsOf(index);
        if (_answers.Length < groups.Count) _answers = new bool[Math.Max(groups.Count, 2 * _answers.Length)];
        for (int i = 0; i < groups.Count; i++) _answers[i] = GpuQueries.Passed(groups[i].Query);
        for (int i = 0; i < _waiting.Count; i++)
        {
            var b = _waiting[i];
            if (!_answers[b.Visibility.Group[index]]) HiddenPatchCount++;
            else if (b.Mesh.VertexCount > 0) DrawPatch(b, view, index);
        }
        _waiting.Clear();
    }

    /// <summary>Patches draw nearest first; a backdrop counts as farthest.</summary>
    private static float DrawOrder(StaticBatch b) => b.Backdrop ? float.MaxValue : b.Distance;

    /// <summary>
    /// A patch as its nearest point sees it: close by its round shapes as they are, far away their
    /// stand-ins, and either way without the shapes that would come out under a pixel. A map,
    /// straight down, draws only the upward faces.
    /// </summary>
    private void DrawPatch(StaticBatch b, in PlannedView view, int asking)
    {
        if (asking >= 0) _hidden.BeginSeen(b, asking);
        DrawPatchRuns(b, view);
        if (asking >= 0) HiddenPatches.EndSeen();
    }

    private void DrawPatchRuns(StaticBatch b, in PlannedView view)
    {
        float unitsPerPixel = view.UnitsPerPixelAt(MathF.Sqrt(b.Distance));
        float smallestSeen = MinimumPixels * unitsPerPixel;
        int kind = view.Orthographic ? MergedPatch.FromAbove : 0;
        if (b.FarSwitchSize <= FarRoundPixels * unitsPerPixel)
            DrawRuns(b, kind + MergedPatch.Everywhere, kind + MergedPatch.FarRound, -1, smallestSeen);
        else if (b.MiddleSwitchSize <= MiddleRoundPixels * unitsPerPixel)
            DrawRuns(b, kind + MergedPatch.MiddleRound, kind + MergedPatch.NearOnly, kind + MergedPatch.Everywhere, smallestSeen);
        else DrawRuns(b, kind + MergedPatch.NearRound, kind + MergedPatch.NearOnly, kind + MergedPatch.Everywhere, smallestSeen);
    }

    /// <summary>
    /// Draws the leading triangles of up to three runs (the last -1 for two), in the order they lie
    /// in the mesh, no smaller than <paramref name="smallestSeen"/>: runs that follow one another
    /// go in one call while each before the next is drawn whole.
    /// </summary>
    private void DrawRuns(StaticBatch b, int a, int c, int e, float smallestSeen)
    {
        int start = 0, end = 0;
        for (int k = 0; k < 3; k++)
        {
            int index = k == 0 ? a : k == 1 ? c : e;
            if (index < 0) break;
            var run = b.Runs[index];
            int count = run.TrianglesFor(smallestSeen);
            if (count == 0) continue;
            if (end > start && run.First != end)
            {
                DrawPatchRange(b, start, end - start);
                start = end;
            }
            if (end == start) start = run.First;
            end = run.First + count;
            if (count < run.Count)
            {
                DrawPatchRange(b, start, end - start);
                start = end;
            }
        }
        if (end > start) DrawPatchRange(b, start, end - start);
    }

    /// <summary>Draws <paramref name="triangles"/> triangles of a patch from <paramref name="first"/> on, from the city's shared buffers or its own.</summary>
    private void DrawPatchRange(StaticBatch b, int first, int triangles)
    {
        if (b.SharedFirstIndex < 0)
        {
            DrawRange(b.Mesh, first, triangles, b.Unlit);
            return;
        }
        _shader.SetUnlit(b.Unlit);
        Bind(b.Mesh.VaoId);
        CityBuffers.Draw(b.SharedBaseVertex, b.SharedFirstIndex, first, triangles);
        Counted(triangles, picture: true);
    }

    private void Bind(uint vertexArray)
    {
        if (vertexArray == _boundVertexArray) return;
        Rlgl.EnableVertexArray(vertexArray);
        _boundVertexArray = vertexArray;
    }

    private void Counted(int triangles, bool picture)
    {
        DrawCalls++;
        if (!picture) return;
        Triangles += triangles;
        AllTriangles += triangles;
    }

    /// <summary>Draws <paramref name="triangles"/> triangles of a world-space mesh from <paramref name="first"/> on.</summary>
    /// <param name="picture">False for boxes drawn only to be tested, without colour: lit or not, they test the same.</param>
    private void DrawRange(Mesh mesh, int first, int triangles, bool unlit, bool picture = true)
    {
        if (picture) _shader.SetUnlit(unlit);
        Bind(mesh.VaoId);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(3 * first, 3 * triangles, null);
        else Rlgl.DrawVertexArray(3 * first, 3 * triangles);
        Counted(triangles, picture);
    }

    private static void DrawDebugLines(DebugLines lines)
    {
        var list = lines.Lines;
        for (int i = 0; i < list.Count; i++)
        {
            var line = list[i];
            Raylib.DrawLine3D(line.From, line.To, ToColor(line.Color));
        }
    }

    public static Color ToColor(Rgba c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public void Dispose()
    {
        _batches.Dispose();
        _litStream.Dispose();
        _unlitStream.Dispose();
        _clearLitStream.Dispose();
        _clearUnlitStream.Dispose();
        _hidden.Dispose();
        _saved.Dispose();
        _background.Dispose();
        _shader.Dispose();
    }
}

/// <summary>One camera's share of a frame: where it draws and what it sees.</summary>
internal struct PlannedView
{
    public PlatformCamera Camera;
    public int X, Y, Width, Height;
    public Matrix4x4 View, Projection;
    public Frustum Frustum;
    public Vector3 Eye;

    /// <summary>Pixels a world unit covers: everywhere on a map, at unit distance in perspective.</summary>
    public float PixelScale;
    public bool Orthographic;

    /// <summary>World units that come out as one pixel at <paramref name="distance"/> from the eye.</summary>
    public readonly float UnitsPerPixelAt(float distance) => Orthographic ? 1f / PixelScale : MathF.Max(distance, 1e-3f) / PixelScale;
}
