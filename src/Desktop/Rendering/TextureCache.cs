using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using Raylib_cs;

namespace Kelvaron.Desktop.Rendering;

/// <summary>
/// GPU textures of the host's generated images, uploaded on first use and kept by key. A new image provider on the
/// host drops the old textures.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<(string Atlas, string Sprite), Texture2D> _sprites = new();
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D> _renderTargets = new(StringComparer.Ordinal);
    private IImageProvider? _provider;

    /// <summary>Whether a key names a camera's render texture (drawn upside down: its rows run bottom-up).</summary>
    public bool IsRenderTarget(string? key) => key is not null && _renderTargets.ContainsKey(key);

    /// <summary>Show a camera's render texture under a texture key (owned by the renderer, not unloaded here).</summary>
    public void SetRenderTarget(string key, Texture2D texture) => _renderTargets[key] = texture;

    /// <summary>The render texture under <paramref name="key"/> was unloaded: the key no longer shows it.</summary>
    public void ForgetRenderTarget(string key) => _renderTargets.Remove(key);

    public int Count => _sprites.Count + _textures.Count;

    /// <summary>Managed bytes allocated while making and uploading images on first use (all time).</summary>
    public long UploadAllocatedBytes { get; private set; }

    /// <summary>Forget every texture when the provider changes (called once a frame).</summary>
    public void Track(IImageProvider? provider)
    {
        if (ReferenceEquals(provider, _provider)) return;
        Clear();
        _provider = provider;
    }

    public bool TryGetSprite(string? atlas, string? sprite, out Texture2D texture)
    {
        texture = default;
        if (_provider is null || sprite is null) return false;
        var key = (atlas ?? string.Empty, sprite);
        if (_sprites.TryGetValue(key, out texture)) return true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        texture = Upload(_provider.GetSprite(key.Item1, sprite));
        _sprites[key] = texture;
        UploadAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        return true;
    }

    public bool TryGetTexture(string? key, out Texture2D texture)
    {
        texture = default;
        if (key is not null && _renderTargets.TryGetValue(key, out texture)) return true;
        if (_provider is null || key is null) return false;
        if (_textures.TryGetValue(key, out texture)) return true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var image = _provider.GetTexture(key);
        if (image is not null)
        {
            texture = Upload(image);
            _textures[key] = texture;
        }
        UploadAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        return image is not null;
    }

    public static Texture2D Upload(ImageRgba image)
    {
        Texture2D tex;
        fixed (byte* pixels = image.Pixels)
        {
            var img = new Image
            {
                Data = pixels,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private void Clear()
    {
        foreach (var t in _sprites.Values) Raylib.UnloadTexture(t);
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _sprites.Clear();
        _textures.Clear();
    }

    public void Dispose() => Clear();
}
