using System.Numerics;
using Raylib_cs;

namespace Gridfall.Engine;

/// <summary>
/// The picture a camera holds (<see cref="Camera.HoldView"/>): the scene drawn once into a texture, blurred
/// at a quarter of the window's size and shown dimmed, frame after frame, until the hold ends. Showing it
/// costs one textured quad, less than the live scene. The textures stay for the next hold of the same size.
/// </summary>
internal sealed unsafe class HeldView : IDisposable
{
    /// <summary>The held picture is shown a little darker, so a card in front of it reads; a modal cover dims more.</summary>
    public const float Brightness = 0.85f;

    private const int Downscale = 4;
    private const int BlurPasses = 2;

    // A 9-tap Gaussian in five fetches: the taps between texel centres come from bilinear filtering.
    private const string BlurSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 stepSize;
        out vec4 finalColor;
        void main()
        {
            vec3 sum = texture(texture0, fragTexCoord).rgb * 0.2270270270;
            vec2 near = stepSize * 1.3846153846;
            vec2 far = stepSize * 3.2307692308;
            sum += (texture(texture0, fragTexCoord + near).rgb + texture(texture0, fragTexCoord - near).rgb) * 0.3162162162;
            sum += (texture(texture0, fragTexCoord + far).rgb + texture(texture0, fragTexCoord - far).rgb) * 0.0702702703;
            finalColor = vec4(sum, 1.0) * fragColor;
        }
        """;

    private readonly Shader _blur;
    private readonly int _stepSize;
    private RenderTexture2D _scene;
    private RenderTexture2D _small;
    private RenderTexture2D _spare;
    private int _width;
    private int _height;

    public HeldView()
    {
        _blur = Raylib.LoadShaderFromMemory(null, BlurSource);
        _stepSize = Raylib.GetShaderLocation(_blur, "stepSize");
    }

    /// <summary>A picture is held and shown in place of the scene.</summary>
    public bool IsTaken { get; private set; }

    /// <summary>Starts taking the picture: what is drawn until <see cref="EndTake"/> goes into it.</summary>
    public void BeginTake(int width, int height)
    {
        if (width != _width || height != _height) Resize(width, height);
        Raylib.BeginTextureMode(_scene);
    }

    /// <summary>Ends the picture and blurs it.</summary>
    public void EndTake()
    {
        Raylib.EndTextureMode();
        Blur();
        IsTaken = true;
    }

    /// <summary>
    /// Makes the textures for this size and runs the blur once, off screen: the driver's first use of them costs
    /// several milliseconds, better paid in an early frame than at the first hold (a game over).
    /// </summary>
    public void Prepare(int width, int height)
    {
        if (width != _width || height != _height) Resize(width, height);
        Blur();
    }

    private void Blur()
    {
        Copy(_scene, _small, _small.Texture.Width, _small.Texture.Height, blur: false, 0, 0);
        float dx = 1f / _small.Texture.Width, dy = 1f / _small.Texture.Height;
        for (int pass = 0; pass < BlurPasses; pass++)
        {
            Copy(_small, _spare, _small.Texture.Width, _small.Texture.Height, blur: true, dx, 0);
            Copy(_spare, _small, _small.Texture.Width, _small.Texture.Height, blur: true, 0, dy);
        }
    }

    /// <summary>Draws the held picture over the whole window, dimmed.</summary>
    public void Show(int width, int height)
    {
        byte level = GpuMesh.Channel(Brightness);
        Draw(_small.Texture, width, height, new Color(level, level, level, (byte)255));
    }

    /// <summary>Lets the picture go; the next hold takes a new one.</summary>
    public void Drop() => IsTaken = false;

    private void Resize(int width, int height)
    {
        Unload();
        _width = width;
        _height = height;
        _scene = Raylib.LoadRenderTexture(width, height);
        int w = Math.Max(1, width / Downscale), h = Math.Max(1, height / Downscale);
        _small = Raylib.LoadRenderTexture(w, h);
        _spare = Raylib.LoadRenderTexture(w, h);
        foreach (var texture in (ReadOnlySpan<Texture2D>)[_scene.Texture, _small.Texture, _spare.Texture])
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        }
    }

    private void Copy(RenderTexture2D from, RenderTexture2D to, int width, int height, bool blur, float dx, float dy)
    {
        Raylib.BeginTextureMode(to);
        if (blur)
        {
            var step = new Vector2(dx, dy);
            Raylib.SetShaderValue(_blur, _stepSize, &step, ShaderUniformDataType.Vec2);
            Raylib.BeginShaderMode(_blur);
        }

        Draw(from.Texture, width, height, Color.White);
        if (blur) Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>A render texture stretched over [0, width] × [0, height]; render textures lie upside down, so it is flipped.</summary>
    private static void Draw(Texture2D texture, int width, int height, Color tint)
    {
        var source = new Rectangle(0, 0, texture.Width, -texture.Height);
        Raylib.DrawTexturePro(texture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0, tint);
    }

    private void Unload()
    {
        if (_width == 0) return;
        Raylib.UnloadRenderTexture(_scene);
        Raylib.UnloadRenderTexture(_small);
        Raylib.UnloadRenderTexture(_spare);
        _width = _height = 0;
    }

    public void Dispose()
    {
        Unload();
        Raylib.UnloadShader(_blur);
    }
}
