using System.Numerics;
using Raylib_cs;

namespace Gridfall.Engine;

/// <summary>
/// Rounded rectangles, circles, rings and soft shadows for the widgets, drawn from a distance field in
/// a shader: edges are smooth at any size without multisampling, and borders stay an even width.
/// </summary>
/// <remarks>
/// Shapes drawn one after another share raylib's batch: a plain fill brings its own figures in the vertices
/// raylib's batch carries (the texture coordinate is the corner's offset from the centre, its size the half
/// size plus the edge pad at every corner; the depth is 1 plus the corner radius), so it sets no uniform. A
/// soft shadow or a bordered shape takes its radius, softness, border width and colour from uniforms (its
/// depth says so), and a change of those ends the batch. The shader stays on from the first shape until
/// <see cref="End"/>, which text drawn with raylib's own shader calls first.
/// </remarks>
internal sealed unsafe class UiShapes : IDisposable
{
    private const int Quads = 7;

    /// <summary>The depth of a shape whose figures are in the uniforms (a plain fill's radius stays far below it).</summary>
    private const float FromUniforms = 1 << 23;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec2 fragOuter;
        flat out float fragKind;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragOuter = abs(vertexTexCoord);
            fragKind = vertexPosition.z;
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
            gl_Position.z = 0.0;
        }
        """;

    // For a shape, fragTexCoord is the pixel's offset from its centre, in pixels.
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec2 fragOuter;
        flat in float fragKind;
        uniform float radius;
        uniform float softness;
        uniform float borderWidth;
        uniform vec4 borderColor;
        out vec4 finalColor;
        void main()
        {
            bool plain = fragKind < 8388608.0;
            float r = plain ? fragKind - 1.0 : radius;
            float soft = plain ? 0.0 : softness;
            float border = plain ? 0.0 : borderWidth;
            vec2 halfSize = fragOuter - vec2(soft + 2.0);
            vec2 q = abs(fragTexCoord) - halfSize + vec2(r);
            float d = min(max(q.x, q.y), 0.0) + length(max(q, 0.0)) - r;
            float edge = max(soft, 0.7);
            float coverage = 1.0 - smoothstep(-edge, edge, d);
            vec4 color = fragColor;
            if (border > 0.0)
            {
                float inBorder = smoothstep(-border - 0.7, -border + 0.7, d);
                color = mix(fragColor, borderColor, inBorder);
            }
            finalColor = vec4(color.rgb, color.a * coverage);
        }
        """;

    private readonly Shader _shader;
    private readonly int _radius, _softness, _borderWidth, _borderColor;
    private Vector4 _figures;
    private Vector4 _border;
    private bool _active;

    public UiShapes()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _radius = Raylib.GetShaderLocation(_shader, "radius");
        _softness = Raylib.GetShaderLocation(_shader, "softness");
        _borderWidth = Raylib.GetShaderLocation(_shader, "borderWidth");
        _borderColor = Raylib.GetShaderLocation(_shader, "borderColor");
    }

    /// <summary>Where every shape's figures are written down as it is drawn (see <see cref="UiRenderer.WouldDrawSame"/>).</summary>
    public List<int>? Record { get; set; }

    /// <summary>While set, shapes are only written down, not drawn.</summary>
    public bool Dry { get; set; }

    /// <summary>Writes down eight figures exactly (floats by their bits).</summary>
    public static void Note(List<int>? record, float a, float b, float c, float d, float e, float f, float g, float h)
    {
        if (record is null) return;
        record.Add(BitConverter.SingleToInt32Bits(a));
        record.Add(BitConverter.SingleToInt32Bits(b));
        record.Add(BitConverter.SingleToInt32Bits(c));
        record.Add(BitConverter.SingleToInt32Bits(d));
        record.Add(BitConverter.SingleToInt32Bits(e));
        record.Add(BitConverter.SingleToInt32Bits(f));
        record.Add(BitConverter.SingleToInt32Bits(g));
        record.Add(BitConverter.SingleToInt32Bits(h));
    }

    public static void Note(List<int>? record, float a, float b, float c, float d) => Note(record, a, b, c, d, 0, 0, 0, 0);

    /// <summary>Hands raylib's batch back to its own shader (for text), after the shapes drawn since the last call.</summary>
    public void End()
    {
        if (!_active) return;
        Raylib.EndShaderMode();
        _active = false;
    }

    /// <summary>A filled rounded rectangle; <paramref name="radius"/> in pixels (clamped to the shorter half side).</summary>
    public void Box(Vector2 centre, Vector2 half, float radius, ColorF fill, float border = 0, ColorF borderColor = default, float softness = 0)
    {
        if (half.X <= 0 || half.Y <= 0) return;
        Note(Record, centre.X, centre.Y, half.X, half.Y, radius, fill.R, fill.G, fill.B);
        Note(Record, fill.A, border, borderColor.R, borderColor.G, borderColor.B, borderColor.A, softness, 0);
        if (Dry) return;
        radius = Math.Clamp(radius, 0, MathF.Min(half.X, half.Y));
        if (!_active)
        {
            Raylib.BeginShaderMode(_shader);
            _active = true;
        }

        float kind = 1 + radius;
        if (softness > 0 || border > 0)
        {
            kind = FromUniforms;
            SetFigures(new Vector4(radius, softness, border, 0), border > 0 ? new Vector4(borderColor.R, borderColor.G, borderColor.B, borderColor.A) : _border);
        }

        float pad = softness + 2;
        var outer = half + new Vector2(pad);
        var c = RenderSystem.ToColor(fill);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Corner(centre, -outer.X, -outer.Y, kind);
        Corner(centre, -outer.X, outer.Y, kind);
        Corner(centre, outer.X, outer.Y, kind);
        Corner(centre, outer.X, -outer.Y, kind);
        Rlgl.End();
    }

    /// <summary>A soft shadow under a rounded rectangle.</summary>
    public void Shadow(Vector2 centre, Vector2 half, float radius, float softness, ColorF color) =>
        Box(centre, half, radius, color, 0, default, softness);

    public void Circle(Vector2 centre, float radius, ColorF fill, float border = 0, ColorF borderColor = default) =>
        Box(centre, new Vector2(radius), radius, fill, border, borderColor);

    private void SetFigures(Vector4 figures, Vector4 border)
    {
        if (figures == _figures && border == _border) return;
        // Uniforms apply to the whole pending batch: what was drawn with the old figures goes first.
        Rlgl.DrawRenderBatchActive();
        Raylib.SetShaderValue(_shader, _radius, &figures.X, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _softness, &figures.Y, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _borderWidth, &figures.Z, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _borderColor, &border, ShaderUniformDataType.Vec4);
        _figures = figures;
        _border = border;
    }

    private static void Corner(Vector2 centre, float dx, float dy, float kind)
    {
        Rlgl.TexCoord2f(dx, dy);
        Rlgl.Vertex3f(centre.X + dx, centre.Y + dy, kind);
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
