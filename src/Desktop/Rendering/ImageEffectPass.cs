using Kelvaron.Engine;
using Raylib_cs;

namespace Kelvaron.Desktop.Rendering;

/// <summary>
/// The image effects of a camera (<see cref="Camera.ImageEffects"/>): while one is active the camera draws into an
/// off-screen image, which is then copied to the window through the effect's shader. Only "Grayscale" is known.
/// </summary>
public sealed class ImageEffectPass : IDisposable
{
    public const string GrayscaleShader = "Grayscale";

    private const string GrayscaleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float amount;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(c.rgb, vec3(grey), clamp(amount, 0.0, 1.0)), c.a);
        }
        """;

    private Shader _grey;
    private int _amount = -1;
    private bool _loaded;
    private bool _valid;
    private RenderTexture2D _target;
    private int _width, _height;

    /// <summary>The grey amount the camera's effects ask for; 0 when it has none active.</summary>
    public static float GreyAmount(Camera camera)
    {
        var effects = camera.ImageEffects;
        float amount = 0f;
        for (int i = 0; i < effects.Count; i++)
        {
            if (effects[i].Shader == GrayscaleShader) amount = Math.Max(amount, effects[i].GetFloat("_W"));
        }
        return amount;
    }

    /// <summary>Starts drawing into the off-screen image when the camera needs it; false when it draws straight to the window.</summary>
    public bool Begin(Camera camera, int framebufferWidth, int framebufferHeight)
    {
        if (GreyAmount(camera) <= 0f || !EnsureShader()) return false;
        if (_width != framebufferWidth || _height != framebufferHeight)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(framebufferWidth, framebufferHeight);
            _width = framebufferWidth;
            _height = framebufferHeight;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_target.Id);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        return true;
    }

    /// <summary>Copies the off-screen image to the window through the grey shader, inside the camera's viewport.</summary>
    public void End(Camera camera, int x0, int y0, int width, int height, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        float sx = _width / (float)Math.Max(1, Raylib.GetScreenWidth()), sy = _height / (float)Math.Max(1, windowHeight);
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        float amount = GreyAmount(camera);
        Raylib.SetShaderValue(_grey, _amount, amount, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_grey);
        // The image is stored bottom-up: its rows run from the window's bottom edge.
        var source = new Rectangle(x0 * sx, y0 * sy, width * sx, height * sy);
        var dest = new Rectangle(x0, windowHeight - y0 - height, width, height);
        Raylib.DrawTexturePro(_target.Texture, source with { Height = -source.Height }, dest, default, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    private bool EnsureShader()
    {
        if (_loaded) return _valid;
        _loaded = true;
        _grey = Raylib.LoadShaderFromMemory(null, GrayscaleFragment);
        _valid = Raylib.IsShaderValid(_grey) && _grey.Id != Rlgl.GetShaderIdDefault();
        if (_valid) _amount = Raylib.GetShaderLocation(_grey, "amount");
        else Log.Warning("The grey image shader did not compile; the camera draws in colour");
        return _valid;
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        if (_valid) Raylib.UnloadShader(_grey);
    }
}
