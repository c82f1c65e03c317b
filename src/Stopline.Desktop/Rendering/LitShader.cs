using System.Numerics;
using Raylib_cs;
using Stopline.Platform.Rendering;

namespace Stopline.Desktop.Rendering;

/// <summary>
/// The shader every shape is drawn with: one directional light with an ambient term that is a
/// little brighter on faces turned to the sky, and distance fog. Unlit shapes take their colour
/// as it is (fog still applies). Every mesh it draws is already placed in the world, with unit
/// normals (patches and streams alike), so there is no model matrix. The light of round shapes is
/// worked out per vertex, close to what per pixel would give; software GL shades several times
/// more pixels than vertices. A box has a vertex per corner, shared by three faces, and each face
/// is lit by the normal of the corner that ends its triangles, through the flat slot: a third of
/// the vertices, which software GL transforms one by one on the window's thread, for the same
/// light (see <see cref="UnitMesh.CornersOf"/>). The fog stays per pixel, since one
/// triangle of the ground reaches from under the train to the horizon. Far boxes may carry bands
/// painted on their sides (see <see cref="BandPaint"/>), lit as the side they lie on.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Three slots a triangle carry what its pixels need, since software GL sets up every slot of
    // every triangle: where the pixel is from the eye and along the bands, its colour, and the
    // bands' colour with their count and share of a period packed in one number (count + share / 2),
    // or a box's face lit colour and -1.
    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        // Painted bands (place, share, count, colour); meshes without them read zeros here.
        layout(location = 4) in vec4 vertexPaint;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform int unlit;
        out vec4 fragOffset;
        out vec4 fragColor;
        flat out vec4 fragPaint;
        void main()
        {
            vec4 base = colDiffuse * vertexColor;
            vec3 light = vec3(1.0);
            // A corner shared by flat faces carries no normal, or the normal of the face whose
            // triangles it ends, twice as long: that face is lit by it, in the flat slot.
            float length2 = dot(vertexNormal, vertexNormal);
            bool shared = length2 < 0.25 || length2 > 2.25;
            vec3 normal = length2 > 2.25 ? 0.5 * vertexNormal : vertexNormal;
            if (unlit == 0)
            {
                float direct = max(dot(normal, -sunDirection), 0.0);
                float sky = 1.0 + 0.15 * normal.y;
                light = ambientColor * sky + sunColor * direct;
            }
            fragColor = vec4(base.rgb * light, base.a);
            float rgb = vertexPaint.w;
            float blue = floor(rgb / 65536.0);
            float green = floor((rgb - blue * 65536.0) / 256.0);
            float red = rgb - blue * 65536.0 - green * 256.0;
            float bands = vertexPaint.y > 0.0 ? vertexPaint.z + 0.5 * vertexPaint.y : 0.0;
            fragPaint = shared ? vec4(fragColor.rgb, -1.0) : vec4(colDiffuse.rgb * vec3(red, green, blue) / 255.0 * light, bands);
            // From the eye, so that a face's slope across a pixel keeps its precision far from the origin.
            fragOffset = vec4(vertexPosition - viewPosition, vertexPaint.x);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // A pixel takes the band's colour where its place lies inside one of the bands, while a band is
    // still at least a pixel high there: thinner, the built bands are left out too. A box's face
    // takes the colour its corner lit it in.
    private const string FragmentCode = """
        #version 330
        in vec4 fragOffset;
        in vec4 fragColor;
        flat in vec4 fragPaint;
        uniform vec3 fogColor;
        uniform float fogDistance;
        out vec4 finalColor;
        void main()
        {
            float place = fragOffset.w;
            float across = fwidth(place);
            float count = floor(fragPaint.a);
            float share = 2.0 * (fragPaint.a - count);
            bool band = fragPaint.a > 0.0 && place >= 0.0 && place < count && fract(place) < share && across < share;
            vec3 color = band || fragPaint.a < 0.0 ? fragPaint.rgb : fragColor.rgb;
            float d = length(fragOffset.xyz);
            float fog = clamp((d - 0.25 * fogDistance) / (0.75 * fogDistance), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog * fog * (3.0 - 2.0 * fog)), fragColor.a);
        }
        """;

    private readonly int _sunDirection, _sunColor, _ambient, _fogColor, _fogDistance, _viewPosition, _unlit;
    private int _unlitNow = -1;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexCode, FragmentCode);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the shape shader did not compile");
        Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(Shader, "mvp");
        Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(Shader, "colDiffuse");
        _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogDistance = Raylib.GetShaderLocation(Shader, "fogDistance");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
    }

    public Shader Shader { get; }

    /// <summary>Sets the light of one view; <paramref name="eye"/> is the camera's place in world units.</summary>
    public void SetLight(SunLight sun, Vector3 eye)
    {
        var dir = sun.Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY;
        Raylib.SetShaderValue(Shader, _sunDirection, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, Rgb(sun.Color), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, Rgb(sun.Ambient), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, Rgb(sun.Fog), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogDistance, MathF.Max(1f, sun.FogDistance), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _viewPosition, eye, ShaderUniformDataType.Vec3);
    }

    /// <summary>Makes the shader current for a view's meshes, all of them in world space, drawn with <paramref name="viewProjection"/> (raylib's form) in their vertex colours.</summary>
    public void Begin(Matrix4x4 viewProjection)
    {
        Rlgl.EnableShader(Shader.Id);
        Rlgl.SetUniformMatrix(Shader.Locs[(int)ShaderLocationIndex.MatrixMvp], viewProjection);
        Raylib.SetShaderValue(Shader, Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], Vector4.One, ShaderUniformDataType.Vec4);
    }

    /// <summary>Leaves the shader, so raylib's own drawing finds its state as it left it.</summary>
    public void End() => Rlgl.DisableShader();

    public void SetUnlit(bool unlit)
    {
        int value = unlit ? 1 : 0;
        if (value == _unlitNow) return;
        _unlitNow = value;
        Raylib.SetShaderValue(Shader, _unlit, value, ShaderUniformDataType.Int);
    }

    /// <summary>Forget the cached unlit flag (another frame, another program state).</summary>
    public void ResetState() => _unlitNow = -1;

    private static Vector3 Rgb(Rgba c) => new(c.R, c.G, c.B);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
