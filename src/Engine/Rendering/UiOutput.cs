namespace Kelvaron.Engine.Rendering;

/// <summary>A UI layer's drawing for the current frame; the renderer draws sources in ascending order.</summary>
public interface IUiDrawSource
{
    int Order { get; }
    bool Visible { get; }
    DrawList DrawList { get; }
}

/// <summary>Images made in code for sprite names (atlases, icons, backgrounds), looked up by the renderer.</summary>
public interface IImageProvider
{
    /// <summary>The image of a sprite of an atlas; never null (unknown names get a generated image).</summary>
    ImageRgba GetSprite(string atlas, string sprite);

    /// <summary>An image by texture key, or null.</summary>
    ImageRgba? GetTexture(string key);
}
