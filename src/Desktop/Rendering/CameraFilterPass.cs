using Kelvaron.Engine;
using Raylib_cs;

namespace Kelvaron.Desktop.Rendering;

/// <summary>
/// Draws a filtered camera's picture (see <see cref="Camera.ImageFilter"/>) on to its destination through the
/// filter's material. The "Lighting" shader multiplies the picture by "_Ambient" and adds the light picture (the texture
/// the material names as "_RenderTexture") times "_Gain" and the picture's own brightness; any other shader copies the picture as it is. The copy
/// into a texture replaces what lies under it, alpha included, so a see-through picture stays see-through.
/// </summary>
public sealed class CameraFilterPass : IDisposable
{
    private const string LightingFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D lightTexture;
        uniform float ambient;
        uniform float gain;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            vec3 light = texture(lightTexture, fragTexCoord).rgb;
            // The picture dims to its ambient; the light adds its own colour, stronger on the picture's bright parts.
            float luma = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(c.rgb * ambient + light * gain * (0.35 + luma) * c.a, c.a);
        }
        """;

    private readonly Dictionary<Camera, RenderTexture2D> _pictures = new();
    private Shader _lighting;
    private int _light = -1, _ambient = -1, _gain = -1;
    private bool _loaded, _valid;
    private Texture2D _dark;

    /// <summary>The off-screen picture of a camera at <paramref name="width"/> × <paramref name="height"/>, made again when its size changes.</summary>
    public RenderTexture2D PictureOf(Camera camera, int width, int height)
    {
        if (_pictures.TryGetValue(camera, out var kept) && kept.Texture.Width == width && kept.Texture.Height == height) return kept;
        if (kept.Id != 0) Raylib.UnloadRenderTexture(kept);
        var made = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
        _pictures[camera] = made;
        return made;
    }

    /// <summary>Forgets the pictures of cameras that are gone.</summary>
    public void Sweep()
    {
        if (_pictures.Count == 0) return;
        List<Camera>? gone = null;
        foreach (var camera in _pictures.Keys)
            if (camera.IsDestroyed) (gone ??= new()).Add(camera);
        if (gone is null) return;
        foreach (var camera in gone)
        {
            Raylib.UnloadRenderTexture(_pictures[camera]);
            _pictures.Remove(camera);
        }
    }

    /// <summary>
    /// Copies <paramref name="picture"/> into <paramref name="dest"/> (top-left window or target pixels) through
    /// <paramref name="material"/>; <paramref name="lookUp"/> finds the texture a key names. With
    /// <paramref name="replace"/> the copy's pixels replace those under it; else they blend over them.
    /// </summary>
    public void Draw(Texture2D picture, Kelvaron.Engine.Material material, Rectangle dest, Func<string, Texture2D?> lookUp, bool replace = true)
    {
        bool lighting = material.Shader == CameraImageShaders.LightingShader && EnsureShader();
        Rlgl.DrawRenderBatchActive();
        if (replace) Rlgl.DisableColorBlend();
        if (lighting)
        {
            var key = material.GetTexture(CameraImageShaders.LightTextureProperty);
            var light = key is null ? null : lookUp(key);
            float ambient = material.HasProperty("_Ambient") ? material.GetFloat("_Ambient") : 1f;
            float gain = material.HasProperty("_Gain") ? material.GetFloat("_Gain") : 1f;
            Raylib.BeginShaderMode(_lighting);
            Raylib.SetShaderValue(_lighting, _ambient, ambient, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_lighting, _gain, gain, ShaderUniformDataType.Float);
            Raylib.SetShaderValueTexture(_lighting, _light, light ?? Dark());
        }
        // A render texture's rows run bottom-up: the source is read upside down.
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, -picture.Height), dest, default, 0f, Raylib_cs.Color.White);
        if (lighting) Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        if (replace) Rlgl.EnableColorBlend();
    }

    /// <summary>The light of a material whose light picture is not drawn yet: none.</summary>
    private Texture2D Dark()
    {
        if (_dark.Id != 0) return _dark;
        var img = new Kelvaron.Engine.Rendering.ImageRgba(1, 1);
        img.Set(0, 0, new Kelvaron.Engine.Color(0, 0, 0, 1));
        _dark = TextureCache.Upload(img);
        return _dark;
    }

    private bool EnsureShader()
    {
        if (_loaded) return _valid;
        _loaded = true;
        _lighting = Raylib.LoadShaderFromMemory(null, LightingFragment);
        _valid = Raylib.IsShaderValid(_lighting) && _lighting.Id != Rlgl.GetShaderIdDefault();
        if (_valid)
        {
            _light = Raylib.GetShaderLocation(_lighting, "lightTexture");
            _ambient = Raylib.GetShaderLocation(_lighting, "ambient");
            _gain = Raylib.GetShaderLocation(_lighting, "gain");
        }
        else Log.Warning("The lighting image shader did not compile; a lit camera's picture is copied unlit");
        return _valid;
    }

    public void Dispose()
    {
        foreach (var picture in _pictures.Values) Raylib.UnloadRenderTexture(picture);
        _pictures.Clear();
        if (_dark.Id != 0) Raylib.UnloadTexture(_dark);
        if (_valid) Raylib.UnloadShader(_lighting);
    }
}
