using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Desktop.Rendering;

/// <summary>
/// How finely a surface is drawn from how big it stands on screen: a figure a hundred pixels tall shows no more
/// of a twelve-sided limb than of an eight-sided one, but every triangle costs the rasteriser the same.
/// Level 0 is the detail a mesh was built with; each level above it is one step coarser.
/// </summary>
public static class ScreenDetail
{
    /// <summary>Levels a mesh may be drawn at (0 … Levels − 1).</summary>
    public const int Levels = 4;

    /// <summary>Below this on-screen diameter (pixels) a surface draws one step coarser …</summary>
    public const float FirstStepPixels = 320f;

    /// <summary>… and below this, two …</summary>
    public const float SecondStepPixels = 100f;

    /// <summary>… and below this, three.</summary>
    public const float ThirdStepPixels = 60f;

    /// <summary>The size of a gathering cell (see <see cref="MeshClustering"/>), in pixels at the largest size its level is drawn.</summary>
    public const float CellPixels = 3f;

    /// <summary>
    /// The cell a mesh drawn at <paramref name="level"/> may have its vertices gathered into, as a share of the
    /// mesh's diameter; null for the levels drawn large enough to keep every vertex.
    /// </summary>
    public static float? CellFraction(int level) => level switch
    {
        2 => CellPixels / SecondStepPixels,
        >= 3 => CellPixels / ThirdStepPixels,
        _ => null,
    };

    /// <summary>The level for a bounding sphere <paramref name="pixels"/> across on screen.</summary>
    public static int For(float pixels) => pixels >= FirstStepPixels ? 0 : pixels >= SecondStepPixels ? 1 : pixels >= ThirdStepPixels ? 2 : 3;

    /// <summary>
    /// Pixels across a sphere of <paramref name="radius"/> at <paramref name="depth"/> (along the view direction)
    /// stands in a viewport <paramref name="viewportHeight"/> pixels tall, under a projection from
    /// <see cref="WorldMatrices.Projection"/>. A sphere reaching the camera's plane counts as filling the view.
    /// </summary>
    public static float Pixels(in Matrix4x4 projection, bool orthographic, float viewportHeight, float radius, float depth)
    {
        float scale = projection.M22 * viewportHeight; // diameter = 2r · M22 · (h / 2) / depth
        if (orthographic) return radius * scale;
        return depth <= radius ? float.MaxValue : radius * scale / depth;
    }

    /// <summary>A part's detail drawn <paramref name="level"/> steps coarser, never below the lowest.</summary>
    public static MeshDetail Coarser(MeshDetail detail, int level) => (MeshDetail)Math.Max((int)MeshDetail.Low, (int)detail - level);
}
