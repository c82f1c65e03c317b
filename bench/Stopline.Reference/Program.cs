// The yardstick for the game's window: a plain raylib program drawing 200 lit cubes at the game's
// window size, multisampling and frame cap, timing each frame the way the game's --frame-report does.
// Usage: Stopline.Reference [--window-size WxH] [--msaa 0|4] [--frames N] [--report FILE]
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

int width = 1280, height = 720, msaa = 0, frames = 600, warmUp = 60;
string? report = null;
// Arguments are read as name and value pairs; an unknown name ends the program with code 2 before
// a window opens.
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--window-size":
            var wh = args[i + 1].Split('x');
            width = int.Parse(wh[0], CultureInfo.InvariantCulture);
            height = int.Parse(wh[1], CultureInfo.InvariantCulture);
            break;
        case "--msaa": msaa = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--report": report = args[i + 1]; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

// The normal is transformed with w = 0, which leaves any translation out of it.
const string vertex = """
    #version 330
    in vec3 vertexPosition;
    in vec3 vertexNormal;
    uniform mat4 mvp;
    uniform mat4 matNormal;
    out vec3 fragNormal;
    void main() { fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0)); gl_Position = mvp * vec4(vertexPosition, 1.0); }
    """;
const string fragment = """
    #version 330
    in vec3 fragNormal;
    uniform vec4 colDiffuse;
    out vec4 finalColor;
    void main()
    {
        float direct = max(dot(normalize(fragNormal), normalize(vec3(0.4, 1.0, 0.3))), 0.0);
        finalColor = vec4(colDiffuse.rgb * (0.35 + 0.65 * direct), colDiffuse.a);
    }
    """;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
// raylib reads this flag when it creates the window, so it has to be set before InitWindow.
Raylib.SetConfigFlags(msaa == 4 ? ConfigFlags.Msaa4xHint : 0);
Raylib.InitWindow(width, height, "Stopline reference: 200 lit cubes");
// Zero means no target rate, so EndDrawing adds no wait of its own to the measured time.
Raylib.SetTargetFPS(0);
var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
// raylib sends the matrices and the tint through these slots when it draws the model. Locs is a
// raw pointer, hence the unsafe block.
unsafe
{
    shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
    shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
    shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(shader, "colDiffuse");
}
var cube = Raylib.LoadModelFromMesh(Raylib.GenMeshCube(1f, 1f, 1f));
unsafe { cube.Materials[0].Shader = shader; }

var millis = new List<double>(frames);
var camera = new Camera3D(new Vector3(0, 14, 24), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
// The first 60 frames are drawn but not recorded. Closing the window early leaves fewer samples,
// and the report gives the count actually taken.
for (int f = 0; f < warmUp + frames && !Raylib.WindowShouldClose(); f++)
{
    long start = Stopwatch.GetTimestamp();
    // Time comes from the frame number, not the clock, so frame 60 is t = 1 and shows the same
    // picture however fast the machine is.
    float t = f / 60f;
    camera.Position = new Vector3(MathF.Sin(t * 0.3f) * 24f, 14f, MathF.Cos(t * 0.3f) * 24f);
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(135, 180, 225, 255));
    Raylib.BeginMode3D(camera);
    for (int i = 0; i < 200; i++)
    {
        // Lays out 10 rows of 20 cubes, with odd rows one unit higher: i = 45 is column 5 of row
        // 2, at (-9, 0.5, -5).
        var at = new Vector3(i % 20 * 2f - 19f, 0.5f + i / 20 % 2, i / 20 * 2f - 9f);
        // The remainders keep the channels within 80-249, 90-239 and 100-239, so the byte casts
        // lose nothing.
        var colour = new Color((byte)(80 + i * 7 % 170), (byte)(90 + i * 13 % 150), (byte)(100 + i * 29 % 140), (byte)255);
        Raylib.DrawModelEx(cube, at, Vector3.UnitY, t * 40f + i, new Vector3(1.4f), colour);
    }
    Raylib.EndMode3D();
    Raylib.EndDrawing();
    if (f >= warmUp) millis.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
}
// The model's buffers belong to the window's graphics context, so they are released before it
// closes.
Raylib.UnloadModel(cube);
Raylib.CloseWindow();

millis.Sort();
// Nearest-rank percentile, which relies on the sort above: with 600 samples p = 0.5 reads index
// 299 and p = 0.95 index 569. No samples gives 0.
double Rank(double p) => millis.Count == 0 ? 0 : millis[Math.Clamp((int)Math.Ceiling(p * millis.Count) - 1, 0, millis.Count - 1)];
string json = string.Create(CultureInfo.InvariantCulture,
    $"{{\"mode\": \"reference\", \"frames\": {millis.Count}, \"meanMs\": {(millis.Count == 0 ? 0 : millis.Average()):0.0000}, \"p50Ms\": {Rank(0.5):0.0000}, \"p95Ms\": {Rank(0.95):0.0000}, \"p99Ms\": {Rank(0.99):0.0000}}}");
Console.WriteLine(json);
if (report != null) File.WriteAllText(report, json + "\n");
return 0;
