using System.Numerics;
using Raylib_cs;

namespace Gridfall.Engine;

/// <summary>
/// The one 3D shader: a directional light plus a soft ambient that is a little brighter from above, so
/// the top, front and sides of a box read apart. Emission lifts a surface towards its unshaded colour.
/// Vertex colours multiply the material colour (batches bake colour into vertices; single draws set it).
/// The glossy variant adds a highlight of the light and a rim of light along the outline, seen from the
/// eye, as much as a surface's gloss asks; it is a program of its own, so the matt one that draws nearly
/// everything (the arena above all) costs no more per pixel for it.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Both sources follow a #version line, and a GLOSSY define in the glossy variant.
    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragEmission;
        #ifdef GLOSSY
        uniform mat4 matModel;
        out vec3 fragPosition;
        out float fragGloss;
        #endif
        void main()
        {
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            fragEmission = vertexTexCoord.x;
            #ifdef GLOSSY
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragGloss = vertexTexCoord.y;
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragEmission;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform float ambient;
        uniform float emission;
        #ifdef GLOSSY
        in vec3 fragPosition;
        in float fragGloss;
        uniform float gloss;
        uniform vec3 eyePosition;
        #endif
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, lightDirection), 0.0);
            vec3 light = vec3(ambient * (0.8 + 0.2 * n.y)) + lightColor * diffuse;
            float glow = clamp(fragEmission + emission, 0.0, 1.0);
            light = mix(light, vec3(1.0), glow);
            vec4 base = fragColor * colDiffuse;
            vec3 color = base.rgb * light;
            #ifdef GLOSSY
            float shine = clamp(fragGloss + gloss, 0.0, 1.0);
            vec3 toEye = normalize(eyePosition - fragPosition);
            float facing = max(dot(n, toEye), 0.0);
            float halfway = max(dot(n, normalize(lightDirection + toEye)), 0.0);
            float highlight = pow(halfway, 40.0) * 1.1 + pow(halfway, 6.0) * 0.12;
            float rim = pow(1.0 - facing, 2.5);
            color += shine * (lightColor * highlight + mix(base.rgb, vec3(1.0), 0.6) * rim * 0.7);
            #endif
            finalColor = vec4(min(color, vec3(1.0)), base.a);
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _emission;
    private readonly int _gloss;
    private readonly int _eyePosition;

    public LitShader(bool glossy = false)
    {
        Glossy = glossy;
        string header = glossy ? "#version 330\n#define GLOSSY\n" : "#version 330\n";
        Shader = Raylib.LoadShaderFromMemory(header + VertexSource, header + FragmentSource);
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _gloss = Raylib.GetShaderLocation(Shader, "gloss");
        _eyePosition = Raylib.GetShaderLocation(Shader, "eyePosition");
        var material = Raylib.LoadMaterialDefault();
        material.Shader = Shader;
        Material = material;
        SetColor(ColorF.White);
    }

    public Shader Shader { get; }

    /// <summary>Draws highlights and rims (the gloss and eye uniforms are read only here).</summary>
    public bool Glossy { get; }

    /// <summary>raylib's material around the shader; its diffuse colour is the colDiffuse uniform.</summary>
    public Raylib_cs.Material Material { get; }

    public void SetLight(Vector3 towardsLight, Vector3 color, float ambient)
    {
        var dir = Vector3.Normalize(towardsLight);
        Raylib.SetShaderValue(Shader, _lightDirection, &dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, &color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, &ambient, ShaderUniformDataType.Float);
    }

    public void SetEmission(float value)
    {
        Raylib.SetShaderValue(Shader, _emission, &value, ShaderUniformDataType.Float);
    }

    /// <summary>Gloss of a single draw, added to what the vertices carry.</summary>
    public void SetGloss(float value)
    {
        Raylib.SetShaderValue(Shader, _gloss, &value, ShaderUniformDataType.Float);
    }

    /// <summary>Where the eye is, in world space: highlights and rims are seen from there.</summary>
    public void SetEye(Vector3 position)
    {
        Raylib.SetShaderValue(Shader, _eyePosition, &position, ShaderUniformDataType.Vec3);
    }

    public void SetColor(ColorF color)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(GpuMesh.Channel(color.R), GpuMesh.Channel(color.G), GpuMesh.Channel(color.B), GpuMesh.Channel(color.A));
    }

    public void Dispose()
    {
        // The material's maps belong to raylib; unloading the material also unloads the shader.
        Raylib.UnloadMaterial(Material);
    }
}
