using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Desktop.Rendering;

/// <summary>
/// How finely a surface is drawn from how big it stands on screen: a figure a hundred pixels tall shows no more
/// of a twelve-sided limb than of an eight-sided one, but every triangle costs the rasteriser the same.
/// Level 0 is the detail a mesh was built with; each level above it is coarser: drawn with its round shapes
/// <see cref="Steps"/> steps coarser, and from level 2 on with its vertices gathered into cells of
/// <see cref="CellPixels"/> at the largest size the level is drawn (see <see cref="MeshClustering"/>).
/// </summary>
public static class ScreenDetail
{
    /// <summary>Levels a mesh may be drawn at (0 … Levels − 1).</summary>
    public const int Levels = 5;

    /// <summary>Below this on-screen diameter (pixels) a surface draws one step coarser …</summary>
    public const float FirstStepPixels = 320f;

    /// <summary>
    /// … and below this, at the same step with its vertices gathered (a crowd's figures stand here: a figure of
    /// 80–100 pixels has a bounding sphere this wide, and every vertex of a twelve-sided limb a pixel from the next) …
    /// </summary>
    public const float GatheredStepPixels = 160f;

    /// <summary>… and below this, two steps …</summary>
    public const float SecondStepPixels = 100f;

    /// <summary>… and below this, three.</summary>
    public const float ThirdStepPixels = 60f;

    /// <summary>The size of a gathering cell (see <see cref="MeshClustering"/>), in pixels at the largest size its level is drawn.</summary>
    public const float CellPixels = 3f;

    /// <summary>How many steps coarser than a mesh's own the round shapes of <paramref name="level"/> are tessellated.</summary>
    public static int Steps(int level) => level switch
    {
        <= 0 => 0,
        1 or 2 => 1,
        3 => 2,
        _ => 3,
    };

    /// <summary>
    /// The cell a mesh drawn at <paramref name="level"/> may have its vertices gathered into, as a share of the
    /// mesh's diameter; null for the levels drawn large enough to keep every vertex.
    /// </summary>
    public static float? CellFraction(int level) => level switch
    {
        2 => CellPixels / GatheredStepPixels,
        3 => CellPixels / SecondStepPixels,
        >= 4 => CellPixels / ThirdStepPixels,
        _ => null,
    };

    /// <summary>The level for a bounding sphere <paramref name="pixels"/> across on screen.</summary>
    public static int For(float pixels) =>
        pixels >= FirstStepPixels ? 0 : pixels >= GatheredStepPixels ? 1 : pixels >= SecondStepPixels ? 2 : pixels >= ThirdStepPixels ? 3 : 4;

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

    /// <summary>A part's detail drawn at <paramref name="level"/>: <see cref="Steps"/> steps coarser, never below the lowest.</summary>
    public static MeshDetail Coarser(MeshDetail detail, int level) => (MeshDetail)Math.Max((int)MeshDetail.Low, (int)detail - Steps(level));
}
