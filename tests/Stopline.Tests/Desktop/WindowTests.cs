using System.Diagnostics;
using Stopline.Desktop;
using Xunit.Abstractions;

namespace Stopline.Tests.Desktop;

/// <summary>
/// The real window under a display (Xvfb in CI); without a display every test reports as skipped.
/// One class, so its windows open one after the other.
/// </summary>
public sealed class WindowTests
{
    private readonly ITestOutputHelper _out;

    public WindowTests(ITestOutputHelper output) => _out = output;

    private static void NeedsDisplay() =>
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "no DISPLAY: run under xvfb-run -a to open the window");

    [SkippableFact]
    public void Test_world_window_draws_the_world_unmirrored_and_the_interface_over_it()
    {
        NeedsDisplay();
        using var temp = new TempFolder();
        var shot = temp.File("city.png");
        // The test city stands still: every frame draws it, so the steady frames below go through the world's drawing.
        var run = DesktopRun.Start(
            new[] { "--scene", TestWorld.City, "--data-dir", temp.Path, "--screenshot", shot, "--at", "0.5", "--seconds", "3", "--fixed-dt", "0.01", "--fps", "0" },
            o =>
            {
                o.Catalogue = TestWorld.Create();
                o.KeepStillPictures = false;
            });
        var log = File.ReadAllText(Path.Combine(temp.Path, "stopline.log"));
        _out.WriteLine(log);
        Assert.True(run.Code == 0, run.Err + log);
        Assert.StartsWith("stopped at ", run.OutLines[^1]);

        var picture = PictureCheck.Load(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 40, $"only {picture.DistinctColours()} colours");
        // The marker at +x is on the right half, the one at -x on the left.
        Assert.InRange(picture.MeanX(PictureCheck.Reddish), 0.5f, 0.9f);
        Assert.InRange(picture.MeanX(PictureCheck.Bluish), 0.1f, 0.5f);
        // The map view clears only its own corner with its background and shows its box from above.
        var map = TestWorld.MapBackground;
        Assert.True(picture.Count(c => Near(c, map), 0.75f, 0f, 1f, 0.3f) > 5000, "the map view's background is missing");
        Assert.Equal(0, picture.Count(c => Near(c, map), 0f, 0.35f, 0.7f, 1f));
        Assert.True(picture.Count(c => Near(c, TestWorld.MapBox), 0.85f, 0.1f, 0.9f, 0.2f) > 200, "the map's box is missing");
        // The button's panel sits in the lower right corner.
        var button = TestWorld.ButtonColor;
        Assert.True(picture.Count(c => Near(c, button), 0.8f, 0.8f, 1f, 1f) > 2000, "the Go button is missing");
        // The slider's handle (near white) stands in the lower left.
        Assert.True(picture.Count(c => c.R > 235 && c.G > 235 && c.B > 235, 0f, 0.5f, 0.15f, 1f) > 300, "the slider is missing");

        Assert.True(picture.Count(c => Near(c, TestWorld.BoardColor, 30)) > 1000, "the static board is missing");
        Assert.Contains("the host allocated 0 bytes in 180 frames", log);
    }

    [SkippableFact]
    public void A_world_standing_still_shows_the_picture_it_last_drew_pixel_for_pixel()
    {
        var drawn = KeptAsDrawn(TestWorld.City, "frames showing the world kept from the frame before");
        Assert.True(drawn.DistinctColours() > 40, $"only {drawn.DistinctColours()} colours");

        // Cameras and city still, boxes moving: each frame draws only them over the city kept with its depth.
        var whole = KeptAsDrawn(TestWorld.CityWithTraffic, "drawing only what moves over it");
        Assert.True(whole.Count(c => Near(c, Stopline.Platform.Rendering.Rgba.FromBytes(230, 120, 40), 30)) > 300, "the moving boxes are missing");

        // Still until the wall goes, the world is drawn again in the very frame it does.
        var (gone, _) = WallGoes(TestWorld.Wall, andComesBack: false, keepStill: true);
        Assert.True(gone.Count(c => Near(c, TestWorld.BehindWall, 4)) > 2000, "the box behind the wall is missing from the first frame without the wall");
    }

    [SkippableFact]
    public void The_first_frame_drawn_already_shows_the_city_merged_before_it_and_the_log_keeps_every_line()
    {
        NeedsDisplay();
        using var temp = new TempFolder();
        var shot = temp.File("first.png");
        var run = DesktopRun.Start(
            new[] { "--scene", TestWorld.City, "--data-dir", temp.Path, "--screenshot", shot, "--at", "0", "--seconds", "0.05", "--fixed-dt", "0.01", "--fps", "0" },
            o => o.Catalogue = TestWorld.Create());
        var log = File.ReadAllText(Path.Combine(temp.Path, "stopline.log"));
        Assert.True(run.Code == 0, run.Err + log);

        // The scene and its city were made beside the window; the very first picture shows them.
        var picture = PictureCheck.Load(shot);
        Assert.True(picture.Count(c => Near(c, TestWorld.BoardColor, 30)) > 1000, "the static board is missing from the first frame");
        // Lines of the window's thread and of the engine's start all reach the log, the window's after the handover.
        foreach (var line in new[] { "window: 1280 x 720", "interface font:", "static shapes merged into", "first frame drawn" })
            Assert.Contains(line, log);
        Assert.True(log.IndexOf("static shapes merged into", StringComparison.Ordinal) < log.IndexOf("first frame drawn", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_failing_save_shows_a_notice_clear_of_the_interface_and_a_good_start_rotates_the_log()
    {
        NeedsDisplay();
        using var temp = new TempFolder();
        var shot = temp.File("notice.png");
        temp.Write("stopline.log", "the run before\n");
        var run = DesktopRun.Start(
            new[] { "--scene", TestWorld.City, "--data-dir", temp.Path, "--screenshot", shot, "--at", "0.3", "--seconds", "0.4", "--fixed-dt", "0.01", "--fps", "0" },
            o =>
            {
                o.Catalogue = TestWorld.Create();
                o.ConfigureEngine += engine =>
                {
                    StoreSabotage.HideTable(temp.Path);
                    engine.Store.WriteInt("TotalCoins", 5);
                    engine.Store.Flush();
                };
            });

        Assert.Equal(1, run.Code);
        Assert.Contains("progress could not be saved", run.Err);
        Assert.Equal("the run before\n", File.ReadAllText(temp.File("stopline.previous.log")));
        var picture = PictureCheck.Load(shot);
        // The notice's box is deep red. The top left corner would cover the end of the title's box,
        // so it sits at the bottom left, below the throttle (x 60-150, y 330-660).
        static bool Band(Raylib_cs.Color c) => Math.Abs(c.R - 150) < 8 && Math.Abs(c.G - 24) < 8 && Math.Abs(c.B - 24) < 8;
        Assert.True(picture.Count(Band, 0f, 0.92f, 0.4f, 1f) > 3000, "the save notice is missing");
        Assert.True(picture.Count(Band, 0f, 0f, 1f, 0.92f) < 50, "the save notice covers the interface");
    }

    [SkippableTheory]
    [InlineData(1, false)]   // its patch is merged again without it
    [InlineData(8, true)]    // its patch kept changing: drawn shape by shape, the board among them
    public void A_static_shape_hidden_or_shown_later_is_drawn_as_it_now_is(int toggles, bool boardShown)
    {
        NeedsDisplay();
        using var temp = new TempFolder();
        var shot = temp.File("board.png");
        var lines = Enumerable.Range(0, toggles).Select(i => FormattableString.Invariant($"{0.1 + i * 0.03:0.00} press Toggle Board"));
        var script = temp.Write("toggle.txt", string.Join('\n', lines) + "\n");
        var run = DesktopRun.Start(
            new[] { "--scene", TestWorld.City, "--data-dir", temp.Path, "--script", script, "--screenshot", shot, "--at", "0.6", "--seconds", "0.65", "--fixed-dt", "0.01", "--fps", "0" },
            o => o.Catalogue = TestWorld.Create());
        Assert.True(run.Code == 0, run.Err);
        var picture = PictureCheck.Load(shot);
        Assert.Equal(boardShown, picture.Count(c => Near(c, TestWorld.BoardColor, 30)) > 1000);
        // The rest of the city is still drawn.
        Assert.True(picture.DistinctColours() > 40);
        Assert.InRange(picture.MeanX(PictureCheck.Reddish), 0.5f, 0.9f);
    }

    [SkippableTheory]
    [InlineData("0")]    // shown once the next frame is run
    [InlineData("60")]   // shown before the next frame is run
    public void F12_saves_the_picture_of_the_frame_it_was_pressed_in_to_the_working_folder(string fps)
    {
        NeedsDisplay();
        using var temp = new TempFolder();
        var script = temp.Write("f12.txt", "0.3 key F12\n");
        var saved = Path.Combine(Directory.GetCurrentDirectory(), "screenshot000.png");
        File.Delete(saved);
        try
        {
            var run = DesktopRun.Start(
                new[] { "--scene", TestWorld.City, "--data-dir", temp.Path, "--script", script, "--seconds", "0.5", "--fixed-dt", "0.01", "--fps", fps },
                o => o.Catalogue = TestWorld.Create());
            var log = File.ReadAllText(Path.Combine(temp.Path, "stopline.log"));
            Assert.True(run.Code == 0, run.Err + log);
            Assert.Contains("window: F12 saved the picture as " + saved, log);
            var picture = PictureCheck.Load(saved);
            Assert.Equal((1280, 720), (picture.Width, picture.Height));
            // The city and the interface, not a frame cleared for drawing.
            Assert.True(picture.DistinctColours() > 40, $"only {picture.DistinctColours()} colours");
            Assert.True(picture.Count(c => Near(c, TestWorld.ButtonColor), 0.8f, 0.8f, 1f, 1f) > 2000, "the Go button is missing");
        }
        finally
        {
            File.Delete(saved);
        }
    }

    [SkippableFact]
    public void A_patch_behind_a_wall_is_left_out_and_drawn_in_the_very_frame_the_wall_goes()
    {
        var (picture, log) = WallGoes(TestWorld.Wall, andComesBack: true);
        Assert.True(picture.Count(c => Near(c, TestWorld.BehindWall, 4)) > 2000, "the box behind the wall is missing from the first frame without the wall");
        // With the wall back, the last frame left the box's patch out again.
        Assert.Contains("(1 of the patches in view hidden behind nearer ones)", log);
    }

    [SkippableFact]
    public void A_patch_drawn_because_its_neighbours_box_showed_and_showing_nothing_is_asked_by_its_own_box()
    {
        var (picture, log) = WallGoes(TestWorld.WallWithGap, andComesBack: true);
        Assert.True(picture.Count(c => Near(c, TestWorld.BehindWall, 4)) > 1500, "the boxes behind the wall are missing from the first frame without it");
        // With the wall back, the patch whose box the slit shows is still drawn, its neighbour no more.
        Assert.Contains("(1 of the patches in view hidden behind nearer ones)", log);
    }

    [SkippableFact]
    public void A_patch_drawn_once_its_box_shows_leaves_alone_a_map_drawn_over_it_while_the_answer_came()
    {
        var (picture, _) = WallGoes(TestWorld.WallUnderMap, andComesBack: false);
        Assert.True(picture.Count(c => Near(c, TestWorld.BehindWall, 4)) > 2000, "the box behind the wall is missing");
        var m = TestWorld.MapOverBox;
        float inset = 0.002f;
        int wrong = picture.Count(c => !Near(c, TestWorld.MapBackground), m.X + inset, m.Y + inset, m.X + m.Z - inset, m.Y + m.W - inset);
        Assert.True(wrong == 0, $"{wrong} pixels of the map show something drawn under it");
    }

    /// <summary>
    /// A run of a wall scene whose picture is of the first frame without the wall, the frame in
    /// which the box's patch behind it is drawn on its box's answer; the wall comes back a tenth of
    /// a second later when <paramref name="andComesBack"/>.
    /// </summary>
    private static (PictureCheck Picture, string Log) WallGoes(string scene, bool andComesBack, bool keepStill = false)
    {
        NeedsDisplay();
        using var temp = new TempFolder();
        var shot = temp.File("behind.png");
        // Times between frames: the wall goes in the frame from 0.51 to 0.52, the one the picture is of.
        var script = temp.Write("wall.txt", "0.505 press Toggle Wall\n" + (andComesBack ? "0.605 press Toggle Wall\n" : ""));
        // Unless kept, every frame draws, so the questions about hidden patches go on while the world stands still.
        var run = DesktopRun.Start(
            new[] { "--scene", scene, "--data-dir", temp.Path, "--script", script, "--screenshot", shot, "--at", "0.515", "--seconds", "0.9", "--fixed-dt", "0.01", "--fps", "0" },
            o =>
            {
                o.Catalogue = TestWorld.Create();
                o.KeepStillPictures = keepStill;
            });
        var log = File.ReadAllText(Path.Combine(temp.Path, "stopline.log"));
        Assert.True(run.Code == 0, run.Err + log);
        return (PictureCheck.Load(shot), log);
    }

    [SkippableFact]
    public void Far_away_a_merged_tower_shows_its_bands_where_a_moving_one_has_them_built()
    {
        var (picture, _) = Shot(TestWorld.Bands, at: 0.1);
        // Down the middle of each tower: which rows are glass (bluer than red, as the sky above is too;
        // the ground below is not).
        bool[] Column(int x) => Enumerable.Range(0, picture.Height).Select(y => picture.At(x, y).B > picture.At(x, y).R + 20).ToArray();
        int ahead = picture.Width / 2, across = (int)(25f / 150f * picture.Height / (2f * MathF.Tan(MathF.PI / 6f)));
        var merged = Column(ahead - across);
        var moving = Column(ahead + across);
        static int Bands(bool[] glass) => Enumerable.Range(1, glass.Length - 1).Count(y => glass[y] && !glass[y - 1]);
        Assert.Equal(TestWorld.TowerFloors, Bands(moving));
        Assert.Equal(TestWorld.TowerFloors, Bands(merged));
        // Band by band the same rows, but for a row at an edge where the built band stands out.
        int differ = Enumerable.Range(0, picture.Height).Count(y => merged[y] != moving[y]);
        Assert.True(differ <= 2 * TestWorld.TowerFloors, $"{differ} rows differ");
    }

    [SkippableFact]
    public void A_box_of_shared_corners_is_lit_face_by_face_as_a_plane_facing_the_same_way()
    {
        var (picture, _) = Shot(TestWorld.Faces, at: 0.1);
        // Each plane's one lit shade, in its own channel.
        static int Shade(PictureCheck p, Func<Raylib_cs.Color, int?> channel) =>
            Enumerable.Range(0, p.Width * p.Height).Select(i => channel(p.At(i % p.Width, i / p.Width))).OfType<int>()
                .GroupBy(v => v).OrderByDescending(g => g.Count()).First().Key;
        int front = Shade(picture, c => c.R == 0 && c.B == 0 && c.G > 0 ? c.G : null);
        int top = Shade(picture, c => c.R == 0 && c.G == 0 && c.B > 0 ? c.B : null);
        Assert.NotEqual(front, top);
        // Both boxes, merged and moving, show a whole face in each of those shades.
        foreach (var (from, to) in new[] { (0f, 0.5f), (0.5f, 1f) })
            foreach (int shade in new[] { front, top })
                Assert.True(picture.Count(c => c.G == 0 && c.B == 0 && Math.Abs(c.R - shade) <= 1, from, 0f, to, 1f) > 500,
                    $"no face of the box in {from}-{to} is lit {shade}");
    }

    [SkippableFact]
    public void A_shadow_drawn_once_from_the_atlas_looks_as_its_four_copies_drawn_one_by_one()
    {
        // The atlas grows on another thread while the first frames are drawn; a second and a half on, it is in use.
        var (picture, log) = Shot(TestWorld.Texts, at: 1.5, fps: "60");
        Assert.Contains("interface font: shadows blended into the atlas", log);
        // Each opaque text's shadow comes from the atlas; the one below it is drawn as four copies.
        float scale = Stopline.Platform.Ui.Canvas.ScaleFor(picture.Width, picture.Height);
        int step = (int)MathF.Round(TestWorld.TextStep * scale);
        foreach (int pair in new[] { 0, 2 })
        {
            int centre = (int)MathF.Round(picture.Height / 2f + (pair - 1.5f) * step);
            int dark = 0, most = 0;
            long sum = 0;
            for (int y = centre - step / 2; y < centre + step / 2; y++)
                for (int x = 0; x < picture.Width; x++)
                {
                    var a = picture.At(x, y);
                    var b = picture.At(x, y + step);
                    int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                    most = Math.Max(most, d);
                    sum += d;
                    if (a.R < 60) dark++;
                }
            Assert.True(dark > 300, $"only {dark} pixels of shadow");
            // The blend is filtered once more, where the copies are filtered each on its own: the
            // edges of a shadow differ by a few levels, nowhere by as much as a misplaced shadow.
            Assert.True(most <= 48 && sum <= 12 * dark, $"pixels differ by up to {most} levels, {sum} in all over {dark} of shadow");
        }
    }

    [SkippableFact]
    public async Task Smoke_test_of_the_built_executable_on_the_driving_scene()
    {
        NeedsDisplay();
        var dll = FindDesktopDll();
        using var temp = new TempFolder();
        var shot = temp.File("shot.png");
        var dump = temp.File("scene.json");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "--scene", "GamePlay", "--data-dir", temp.Path, "--screenshot", shot, "--at", "1", "--seconds", "1.5", "--dump-scene", dump })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var readOut = process.StandardOutput.ReadToEndAsync();
        var readErr = process.StandardError.ReadToEndAsync();
        using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2)))
        {
            try { await process.WaitForExitAsync(limit.Token); }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("the window did not close by itself");
            }
        }
        var stdout = await readOut;
        var stderr = await readErr;
        _out.WriteLine(stdout + stderr);
        Assert.True(process.ExitCode == 0, stderr);
        Assert.Matches(@"^stopped at 1\.\d+ s in GamePlay$", stdout.TrimEnd().Split('\n')[^1].TrimEnd('\r'));

        var picture = PictureCheck.Load(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        if (!File.ReadAllText(dump).Contains("\"type\": \"Camera\""))
        {
            _out.WriteLine("GamePlay has no camera yet: only the picture's presence and size are checked");
            return;
        }
        Assert.True(picture.DistinctColours() >= 8, $"the picture is nearly blank: {picture.DistinctColours()} colours");
    }

    private static string FindDesktopDll()
    {
        var here = Path.Combine(AppContext.BaseDirectory, "Stopline.Desktop.dll");
        if (File.Exists(here)) return here;
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Stopline.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var built = Directory.GetFiles(Path.Combine(dir!.FullName, "src", "Stopline.Desktop", "bin"), "Stopline.Desktop.dll", SearchOption.AllDirectories);
        Assert.NotEmpty(built);
        return built.OrderByDescending(File.GetLastWriteTimeUtc).First();
    }

    /// <summary>A test scene's picture in the window <paramref name="at"/> seconds in, and the run's log.</summary>
    private static (PictureCheck Picture, string Log) Shot(string scene, double at, string fps = "0", bool keepStill = true)
    {
        NeedsDisplay();
        using var temp = new TempFolder();
        var shot = temp.File("shot.png");
        var run = DesktopRun.Start(
            new[] { "--scene", scene, "--data-dir", temp.Path, "--screenshot", shot, "--at", FormattableString.Invariant($"{at}"),
                "--seconds", FormattableString.Invariant($"{at + 0.05}"), "--fixed-dt", "0.01", "--fps", fps },
            o =>
            {
                o.Catalogue = TestWorld.Create();
                o.KeepStillPictures = keepStill;
            });
        Assert.True(run.Code == 0, run.Err);
        return (PictureCheck.Load(shot), File.ReadAllText(Path.Combine(temp.Path, "stopline.log")));
    }

    /// <summary>
    /// A picture of the scene with what stands still kept, against one with every frame drawn:
    /// the same to the pixel, the kept run counting frames as <paramref name="counted"/> and
    /// allocating nothing in its steady frames. Returns the drawn one.
    /// </summary>
    private static PictureCheck KeptAsDrawn(string scene, string counted)
    {
        var (kept, keptLog) = Shot(scene, at: 1.5, keepStill: true);
        var (drawn, drawnLog) = Shot(scene, at: 1.5, keepStill: false);
        Assert.Matches(@", [1-9]\d* " + counted, keptLog);
        Assert.Contains(", 0 " + counted, drawnLog);
        // The log's line, whole, says which part allocated and from which frame on.
        Assert.True(keptLog.Contains("the host allocated 0 bytes in "), keptLog.Split('\n').FirstOrDefault(l => l.Contains("the host allocated")) ?? keptLog);
        Assert.Equal(0, Differing(drawn, kept));
        return drawn;
    }

    private static int Differing(PictureCheck a, PictureCheck b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int differ = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (!a.At(x, y).Equals(b.At(x, y))) differ++;
        return differ;
    }

    private static bool Near(Raylib_cs.Color c, Stopline.Platform.Rendering.Rgba want, int tolerance = 24)
    {
        var w = Stopline.Desktop.Rendering.SceneRenderer.ToColor(want);
        return Math.Abs(c.R - w.R) <= tolerance && Math.Abs(c.G - w.G) <= tolerance && Math.Abs(c.B - w.B) <= tolerance;
    }
}
