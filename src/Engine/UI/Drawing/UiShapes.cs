using System.Numerics;
using Raylib_cs;

namespace Gridfall.Engine;

/// <summary>
/// Rounded rectangles, circles, rings and soft shadows for the widgets, drawn from a distance field in
/// a shader: edges are smooth at any size without multisampling, and borders stay an even width.
/// </summary>
internal sealed unsafe class UiShapes : IDisposable
{
    private const int Quads = 7;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragOffset;
        out vec4 fragColor;
        void main()
        {
            fragOffset = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // fragOffset is the pixel's offset from the shape's centre, in pixels.
    private const string FragmentSource = """
        #version 330
        in vec2 fragOffset;
        in vec4 fragColor;
        uniform vec2 halfSize;
        uniform float radius;
        uniform float borderWidth;
        uniform vec4 borderColor;
        uniform float softness;
        out vec4 finalColor;
        void main()
        {
            vec2 q = abs(fragOffset) - halfSize + vec2(radius);
            float d = min(max(q.x, q.y), 0.0) + length(max(q, 0.0)) - radius;
            float edge = max(softness, 0.7);
            float coverage = 1.0 - smoothstep(-edge, edge, d);
            vec4 color = fragColor;
            if (borderWidth > 0.0)
            {
                float inBorder = smoothstep(-borderWidth - 0.7, -borderWidth + 0.7, d);
                color = mix(fragColor, borderColor, inBorder);
            }
            finalColor = vec4(color.rgb, color.a * coverage);
        }
        """;

    private readonly Shader _shader;
    private readonly int _halfSize, _radius, _borderWidth, _borderColor, _softness;

    public UiShapes()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _halfSize = Raylib.GetShaderLocation(_shader, "halfSize");
        _radius = Raylib.GetShaderLocation(_shader, "radius");
        _borderWidth = Raylib.GetShaderLocation(_shader, "borderWidth");
        _borderColor = Raylib.GetShaderLocation(_shader, "borderColor");
        _softness = Raylib.GetShaderLocation(_shader, "softness");
    }

    /// <summary>A filled rounded rectangle; <paramref name="radius"/> in pixels (clamped to the shorter half side).</summary>
    public void Box(Vector2 centre, Vector2 half, float radius, ColorF fill, float border = 0, ColorF borderColor = default, float softness = 0)
    {
        if (half.X <= 0 || half.Y <= 0) return;
        radius = Math.Clamp(radius, 0, MathF.Min(half.X, half.Y));
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _halfSize, &half, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _radius, &radius, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _borderWidth, &border, ShaderUniformDataType.Float);
        var bc = new Vector4(borderColor.R, borderColor.G, borderColor.B, borderColor.A);
        Raylib.SetShaderValue(_shader, _borderColor, &bc, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _softness, &softness, ShaderUniformDataType.Float);
        float pad = softness + 2;
        var outer = half + new Vector2(pad);
        var c = RenderSystem.ToColor(fill);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Corner(centre, -outer.X, -outer.Y);
        Corner(centre, -outer.X, outer.Y);
        Corner(centre, outer.X, outer.Y);
        Corner(centre, outer.X, -outer.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
    }

    /// <summary>A soft shadow under a rounded rectangle.</summary>
    public void Shadow(Vector2 centre, Vector2 half, float radius, float softness, ColorF color) =>
        Box(centre, half, radius, color, 0, default, softness);

    public void Circle(Vector2 centre, float radius, ColorF fill, float border = 0, ColorF borderColor = default) =>
        Box(centre, new Vector2(radius), radius, fill, border, borderColor);

    private static void Corner(Vector2 centre, float dx, float dy)
    {
        Rlgl.TexCoord2f(dx, dy);
        Rlgl.Vertex2f(centre.X + dx, centre.Y + dy);
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
