/*
 * Evaluates repeatable pseudo-random fields at a point and returns the value together with its
 * slope, so callers need no finite differences. A noise method scales the point by the frequency,
 * finds the surrounding lattice or simplex corners, hashes their integer coordinates through one
 * shared permutation table and combines the corners' contributions. It then multiplies the
 * derivative by the frequency and scales the sample. NoiseSample's operators keep value and
 * derivative in step through those sums and scalings, and FractalSum layers such a method over
 * several octaves. The tables are filled by static initialisers, which run in textual order.
 */
namespace KV.Core.Mathematics;

/// <summary>A noise value with its partial derivatives with respect to x, y and z of the input point.</summary>
public struct NoiseSample
{
    public float value;
    /// <summary>
    /// The noise methods give this per unit of the caller's unscaled point, with 0 for axes they do
    /// not use.
    /// </summary>
    public Vector3 derivative;

    public NoiseSample(float value, Vector3 derivative)
    {
        this.value = value;
        this.derivative = derivative;
    }

    /// <summary>
    /// Sums differentiate term by term, which lets simplex corner parts and octaves be added as
    /// whole samples.
    /// </summary>
    public static NoiseSample operator +(NoiseSample a, NoiseSample b) => new(a.value + b.value, a.derivative + b.derivative);
    public static NoiseSample operator -(NoiseSample a, NoiseSample b) => new(a.value - b.value, a.derivative - b.derivative);
    public static NoiseSample operator +(NoiseSample a, float b) => new(a.value + b, a.derivative);
    public static NoiseSample operator +(float a, NoiseSample b) => new(a + b.value, b.derivative);
    /// <summary>
    /// A constant shifts the value and leaves the slope alone, as in the final - 1 of the
    /// value-noise methods.
    /// </summary>
    public static NoiseSample operator -(NoiseSample a, float b) => new(a.value - b, a.derivative);
    /// <summary>
    /// The sample is the part taken away, so its slope changes sign.
    /// </summary>
    public static NoiseSample operator -(float a, NoiseSample b) => new(a - b.value, -b.derivative);
    /// <summary>
    /// The slope scales with the value, so a noise method can rescale its finished sample in one
    /// step.
    /// </summary>
    public static NoiseSample operator *(NoiseSample a, float b) => new(a.value * b, a.derivative * b);
    public static NoiseSample operator *(float a, NoiseSample b) => new(a * b.value, b.derivative * a);

    /// <summary>The product of the values, with the product rule for the derivative.</summary>
    public static NoiseSample operator *(NoiseSample a, NoiseSample b) =>
        new(a.value * b.value, a.derivative * b.value + b.derivative * a.value);

    public override readonly string ToString() => $"{value} {derivative}";
}

/// <summary>A noise function of a point and a frequency.</summary>
public delegate NoiseSample NoiseFunction(Vector3 point, float frequency);

/// <summary>
/// The numbers match the row order of Noise.noiseFunctions; change both together, or a kind used as
/// an index picks another noise.
/// </summary>
public enum NoiseKind
{
    Value = 0,
    Perlin = 1,
    SimplexValue = 2,
    Simplex = 3,
}

/// <summary>
/// Coherent noise in one, two and three dimensions, each sample with its analytic derivative: lattice value and
/// gradient noise, simplex value and gradient noise, and a fractal sum over octaves. Allocates nothing per call.
/// </summary>
public static class Noise
{
    public const float SquareRootOfTwo = 1.4142135f;
    /// <summary>
    /// (3 - √3) / 6, the counterpart of SimplexSkew2D, (√3 - 1) / 2: one leads into the skewed grid
    /// where cells are squares, the other back. They must stay a pair, or corners land away from
    /// the cells they were found for.
    /// </summary>
    public const float SimplexUnskew2D = 0.21132487f;
    public const float SimplexSkew2D = 0.3660254f;
    public static readonly float SimplexScale2D = SquareRootOfTwo * 2916f / 125f;
    public const float SimplexScale3D = 37.837227f;

    /// <summary>
    /// 2 / 255: hashes run from 0 to 255, so scaling by this and subtracting 1 gives -1 to 1.
    /// </summary>
    private const float ValueScale = 0.007843138f;
    /// <summary>
    /// 16 / 255. On a corner f is 0.5 and f³ weighs the hash by 1/8, so this is eight times
    /// ValueScale.
    /// </summary>
    private const float SimplexValueScale = 0.0627451f;
    /// <summary>
    /// 64 / 27. Halfway between two corners whose gradients point at each other, the parts add up
    /// to 2 · 0.5 · 0.75³ = 27 / 64, which this brings to 1.
    /// </summary>
    private const float Simplex1DScale = 2.3703704f;

    // The reference permutation, stored twice so that an index plus one never needs wrapping.
    private static readonly int[] permutation = BuildPermutation();

    private static readonly float[] grad1D = [1f, -1f];

    /// <summary>
    /// Eight entries, so that &amp; 7 on a hash picks one; equal lengths keep diagonals from
    /// weighing more than axes.
    /// </summary>
    private static readonly Vector2[] grad2D =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        Vector2.Normalize(new(1f, 1f)), Vector2.Normalize(new(-1f, 1f)), Vector2.Normalize(new(1f, -1f)), Vector2.Normalize(new(-1f, -1f)),
    ];

    /// <summary>
    /// Twelve cube-edge directions, four of them repeated to fill the 16 places that &amp; 15 can
    /// pick. BuildSimplexGradients reads the first twelve, so those must stay in front.
    /// </summary>
    private static readonly Vector3[] grad3D =
    [
        new(1f, 1f, 0f), new(-1f, 1f, 0f), new(1f, -1f, 0f), new(-1f, -1f, 0f),
        new(1f, 0f, 1f), new(-1f, 0f, 1f), new(1f, 0f, -1f), new(-1f, 0f, -1f),
        new(0f, 1f, 1f), new(0f, -1f, 1f), new(0f, 1f, -1f), new(0f, -1f, -1f),
        new(1f, 1f, 0f), new(-1f, 1f, 0f), new(0f, -1f, 1f), new(0f, -1f, -1f),
    ];

    /// <summary>
    /// Must stay below grad3D: static fields are initialised in textual order, and the builder
    /// would otherwise read a null array.
    /// </summary>
    private static readonly Vector3[] simplexGrad3D = BuildSimplexGradients();

    /// <summary>
    /// The row follows NoiseKind and the column is the number of dimensions minus 1:
    /// noiseFunctions[3][1] is SimplexNoise2D.
    /// </summary>
    public static readonly NoiseFunction[][] noiseFunctions =
    [
        [ValueNoise1D, ValueNoise2D, ValueNoise3D],
        [PerlinNoise1D, PerlinNoise2D, PerlinNoise3D],
        [SimplexValueNoise1D, SimplexValueNoise2D, SimplexValueNoise3D],
        [SimplexNoise1D, SimplexNoise2D, SimplexNoise3D],
    ];

    /// <summary>The entry of the doubled permutation table (0 to 511).</summary>
    public static int Permutation(int index) => permutation[index];

    /// <summary>
    /// Goes from 0 to 1 as t does, passing 0.5 at 0.5. Its first and second derivatives are 0 at
    /// both ends, so neighbouring cells join without a crease.
    /// </summary>
    public static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    /// <summary>
    /// The derivative of Fade, 30t²(t - 1)². It needs the raw fraction, so methods that overwrite t
    /// with Fade(t) must call this first.
    /// </summary>
    public static float FadeDerivative(float t) => 30f * t * t * (t * (t - 2f) + 1f);

    public static float Dot(Vector2 g, float x, float y) => g.X * x + g.Y * y;

    public static float Dot(Vector3 g, float x, float y, float z) => g.X * x + g.Y * y + g.Z * z;

    /// <summary>
    /// A plain cast would round -0.25 to 0; the floor gives -1, which keeps the fraction in the
    /// cell between 0 and 1.
    /// </summary>
    private static int Floor(float v) => (int)MathF.Floor(v);

    // ---- lattice value noise ----

    public static NoiseSample ValueNoise1D(Vector3 point, float frequency)
    {
        point *= frequency;
        int i0 = Floor(point.X);
        // The fraction must be taken before the index is masked: 300.25 has fraction 0.25 and
        // index 300 & 255 = 44, and -0.25 has fraction 0.75 and index 255.
        float t = point.X - i0;
        i0 &= 255;
        // At most 256, which the doubled table holds. Entry 256 repeats entry 0, so the pattern
        // joins up where it starts again after 256 cells.
        int i1 = i0 + 1;
        int h0 = permutation[i0], h1 = permutation[i1];
        float dt = FadeDerivative(t);
        t = Fade(t);
        float a = h0, b = h1 - h0;
        var sample = new NoiseSample(a + b * t, new Vector3(b * dt, 0f, 0f));
        // The slope so far is per unit of the scaled point; by the chain rule the frequency turns
        // it into a slope for the caller's point.
        sample.derivative *= frequency;
        return sample * ValueScale - 1f;
    }

    public static NoiseSample ValueNoise2D(Vector3 point, float frequency)
    {
        point *= frequency;
        int ix0 = Floor(point.X), iy0 = Floor(point.Y);
        float tx = point.X - ix0, ty = point.Y - iy0;
        ix0 &= 255;
        iy0 &= 255;
        int ix1 = ix0 + 1, iy1 = iy0 + 1;
        int h0 = permutation[ix0], h1 = permutation[ix1];
        // Hashes are chained one axis at a time. A hash up to 255 plus an index up to 256 reaches
        // at most 511, the table's last place.
        int h00 = permutation[h0 + iy0], h10 = permutation[h1 + iy0], h01 = permutation[h0 + iy1], h11 = permutation[h1 + iy1];
        float dtx = FadeDerivative(tx), dty = FadeDerivative(ty);
        tx = Fade(tx);
        ty = Fade(ty);
        // Coefficients of the blend a + b·tx + c·ty + d·tx·ty. With both weights at 1 they add up
        // to h11, with both at 0 just h00 is left.
        float a = h00, b = h10 - h00, c = h01 - h00, d = h11 - h01 - h10 + h00;
        var sample = new NoiseSample(a + b * tx + (c + d * tx) * ty, new Vector3((b + d * ty) * dtx, (c + d * tx) * dty, 0f));
        sample.derivative *= frequency;
        return sample * ValueScale - 1f;
    }

    public static NoiseSample ValueNoise3D(Vector3 point, float frequency)
    {
        point *= frequency;
        int ix0 = Floor(point.X), iy0 = Floor(point.Y), iz0 = Floor(point.Z);
        float tx = point.X - ix0, ty = point.Y - iy0, tz = point.Z - iz0;
        ix0 &= 255;
        iy0 &= 255;
        iz0 &= 255;
        int ix1 = ix0 + 1, iy1 = iy0 + 1, iz1 = iz0 + 1;
        int h0 = permutation[ix0], h1 = permutation[ix1];
        int h00 = permutation[h0 + iy0], h10 = permutation[h1 + iy0], h01 = permutation[h0 + iy1], h11 = permutation[h1 + iy1];
        int h000 = permutation[h00 + iz0], h100 = permutation[h10 + iz0], h010 = permutation[h01 + iz0], h110 = permutation[h11 + iz0];
        int h001 = permutation[h00 + iz1], h101 = permutation[h10 + iz1], h011 = permutation[h01 + iz1], h111 = permutation[h11 + iz1];
        float dtx = FadeDerivative(tx), dty = FadeDerivative(ty), dtz = FadeDerivative(tz);
        tx = Fade(tx);
        ty = Fade(ty);
        tz = Fade(tz);
        // Coefficients of the blend over eight corners: a is constant, b, c and d go with x, y and
        // z, e with xy, f with xz, g with yz and h with xyz. With the three weights at 1 they add
        // up to h111.
        float a = h000, b = h100 - h000, c = h010 - h000, d = h001 - h000;
        float e = h110 - h010 - h100 + h000, f = h101 - h001 - h100 + h000, g = h011 - h001 - h010 + h000;
        float h = h111 - h011 - h101 + h001 - h110 + h010 + h100 - h000;
        // A partial derivative keeps the terms that contain its own weight and multiplies them by
        // that axis's fade slope.
        var sample = new NoiseSample(
            a + b * tx + (c + e * tx) * ty + (d + f * tx + (g + h * tx) * ty) * tz,
            new Vector3(
                (b + e * ty + (f + h * ty) * tz) * dtx,
                (c + e * tx + (g + h * tx) * tz) * dty,
                (d + f * tx + (g + h * tx) * ty) * dtz));
        sample.derivative *= frequency;
        return sample * ValueScale - 1f;
    }

    // ---- lattice gradient noise ----

    public static NoiseSample PerlinNoise1D(Vector3 point, float frequency)
    {
        point *= frequency;
        int i0 = Floor(point.X);
        // t1 is measured from the right-hand corner and is negative inside the cell, so a gradient
        // of -1 there contributes a positive value.
        float t0 = point.X - i0, t1 = t0 - 1f;
        i0 &= 255;
        int i1 = i0 + 1;
        float g0 = grad1D[permutation[i0] & 1], g1 = grad1D[permutation[i1] & 1];
        float v0 = g0 * t0, v1 = g1 * t1;
        float dt = FadeDerivative(t0), t = Fade(t0);
        float a = v0, b = v1 - v0, da = g0, db = g1 - g0;
        // Corner values here change with position too, so the slope has two parts: the blended
        // gradients, da + db · t, and the moving blend weight, b · dt.
        var sample = new NoiseSample(a + b * t, new Vector3(da + db * t + b * dt, 0f, 0f));
        sample.derivative *= frequency;
        // With gradients pointing at each other both corners give 0.5 halfway, which the factor
        // brings to 1. At whole coordinates the value is 0.
        return sample * 2f;
    }

    public static NoiseSample PerlinNoise2D(Vector3 point, float frequency)
    {
        point *= frequency;
        int ix0 = Floor(point.X), iy0 = Floor(point.Y);
        float tx0 = point.X - ix0, ty0 = point.Y - iy0, tx1 = tx0 - 1f, ty1 = ty0 - 1f;
        ix0 &= 255;
        iy0 &= 255;
        int ix1 = ix0 + 1, iy1 = iy0 + 1;
        int h0 = permutation[ix0], h1 = permutation[ix1];
        Vector2 g00 = grad2D[permutation[h0 + iy0] & 7], g10 = grad2D[permutation[h1 + iy0] & 7];
        Vector2 g01 = grad2D[permutation[h0 + iy1] & 7], g11 = grad2D[permutation[h1 + iy1] & 7];
        float v00 = Dot(g00, tx0, ty0), v10 = Dot(g10, tx1, ty0), v01 = Dot(g01, tx0, ty1), v11 = Dot(g11, tx1, ty1);
        float dtx = FadeDerivative(tx0), dty = FadeDerivative(ty0), tx = Fade(tx0), ty = Fade(ty0);
        float a = v00, b = v10 - v00, c = v01 - v00, d = v11 - v01 - v10 + v00;
        Vector2 da = g00, db = g10 - g00, dc = g01 - g00, dd = g11 - g01 - g10 + g00;
        // Blends the corner gradients with the weights used for the values. The next two lines add
        // the effect of the moving weights, where tx depends on x alone and ty on y alone.
        Vector2 deriv = da + db * tx + (dc + dd * tx) * ty;
        deriv.X += (b + d * ty) * dtx;
        deriv.Y += (c + d * tx) * dty;
        var sample = new NoiseSample(a + b * tx + (c + d * tx) * ty, new Vector3(deriv.X, deriv.Y, 0f));
        sample.derivative *= frequency;
        // At the cell centre a diagonal gradient pointing inwards gives 0.5 · 0.7071 · 2 = 0.7071
        // at its corner; √2 brings that to 1.
        return sample * SquareRootOfTwo;
    }

    public static NoiseSample PerlinNoise3D(Vector3 point, float frequency)
    {
        point *= frequency;
        int ix0 = Floor(point.X), iy0 = Floor(point.Y), iz0 = Floor(point.Z);
        float tx0 = point.X - ix0, ty0 = point.Y - iy0, tz0 = point.Z - iz0;
        float tx1 = tx0 - 1f, ty1 = ty0 - 1f, tz1 = tz0 - 1f;
        ix0 &= 255;
        iy0 &= 255;
        iz0 &= 255;
        int ix1 = ix0 + 1, iy1 = iy0 + 1, iz1 = iz0 + 1;
        int h0 = permutation[ix0], h1 = permutation[ix1];
        int h00 = permutation[h0 + iy0], h10 = permutation[h1 + iy0], h01 = permutation[h0 + iy1], h11 = permutation[h1 + iy1];
        Vector3 g000 = grad3D[permutation[h00 + iz0] & 15], g100 = grad3D[permutation[h10 + iz0] & 15];
        Vector3 g010 = grad3D[permutation[h01 + iz0] & 15], g110 = grad3D[permutation[h11 + iz0] & 15];
        Vector3 g001 = grad3D[permutation[h00 + iz1] & 15], g101 = grad3D[permutation[h10 + iz1] & 15];
        Vector3 g011 = grad3D[permutation[h01 + iz1] & 15], g111 = grad3D[permutation[h11 + iz1] & 15];
        float v000 = Dot(g000, tx0, ty0, tz0), v100 = Dot(g100, tx1, ty0, tz0);
        float v010 = Dot(g010, tx0, ty1, tz0), v110 = Dot(g110, tx1, ty1, tz0);
        float v001 = Dot(g001, tx0, ty0, tz1), v101 = Dot(g101, tx1, ty0, tz1);
        float v011 = Dot(g011, tx0, ty1, tz1), v111 = Dot(g111, tx1, ty1, tz1);
        float dtx = FadeDerivative(tx0), dty = FadeDerivative(ty0), dtz = FadeDerivative(tz0);
        float tx = Fade(tx0), ty = Fade(ty0), tz = Fade(tz0);
        // The same layout as in ValueNoise3D. da to dh repeat these combinations on the gradients,
        // so a change to one set must be made in the other.
        float a = v000, b = v100 - v000, c = v010 - v000, d = v001 - v000;
        float e = v110 - v010 - v100 + v000, f = v101 - v001 - v100 + v000, g = v011 - v001 - v010 + v000;
        float h = v111 - v011 - v101 + v001 - v110 + v010 + v100 - v000;
        Vector3 da = g000, db = g100 - g000, dc = g010 - g000, dd = g001 - g000;
        Vector3 de = g110 - g010 - g100 + g000, df = g101 - g001 - g100 + g000, dg = g011 - g001 - g010 + g000;
        Vector3 dh = g111 - g011 - g101 + g001 - g110 + g010 + g100 - g000;
        Vector3 deriv = da + db * tx + (dc + de * tx) * ty + (dd + df * tx + (dg + dh * tx) * ty) * tz;
        deriv.X += (b + e * ty + (f + h * ty) * tz) * dtx;
        deriv.Y += (c + e * tx + (g + h * tx) * tz) * dty;
        deriv.Z += (d + f * tx + (g + h * tx) * ty) * dtz;
        var sample = new NoiseSample(a + b * tx + (c + e * tx) * ty + (d + f * tx + (g + h * tx) * ty) * tz, deriv);
        sample.derivative *= frequency;
        // No scale is needed: an inward gradient such as (1, 1, 0) already gives 0.5 + 0.5 = 1 at
        // the cell centre.
        return sample;
    }

    // ---- simplex value noise ----

    public static NoiseSample SimplexValueNoise1D(Vector3 point, float frequency)
    {
        point *= frequency;
        int ix = Floor(point.X);
        // Two corner parts suffice, as a part fades to 0 at a distance of 1. On a corner its own
        // hash remains with weight 1.
        var sample = SimplexValuePart1D(point, ix) + SimplexValuePart1D(point, ix + 1);
        sample.derivative *= frequency;
        return sample * ValueScale - 1f;
    }

    public static NoiseSample SimplexValueNoise2D(Vector3 point, float frequency)
    {
        point *= frequency;
        // Skewing turns the triangle grid into squares, so Floor finds the cell. The point (0.5,
        // 0.2) has skew 0.256 and lands at (0.756, 0.456) in cell (0, 0).
        float skew = (point.X + point.Y) * SimplexSkew2D;
        float sx = point.X + skew, sy = point.Y + skew;
        int ix = Floor(sx), iy = Floor(sy);
        var sample = SimplexValuePart2D(point, ix, iy) + SimplexValuePart2D(point, ix + 1, iy + 1);
        // The square's diagonal splits it into two triangles, and the larger fraction tells which
        // one holds the point. At (0.756, 0.456) that is x, so the third corner is (1, 0); a tie
        // goes to x as well.
        sample += sx - ix >= sy - iy ? SimplexValuePart2D(point, ix + 1, iy) : SimplexValuePart2D(point, ix, iy + 1);
        sample.derivative *= frequency;
        return sample * SimplexValueScale - 1f;
    }

    public static NoiseSample SimplexValueNoise3D(Vector3 point, float frequency)
    {
        point *= frequency;
        // In three dimensions the skew factor is 1/3, and the corner parts undo it with 1/6.
        float skew = (point.X + point.Y + point.Z) * 0.33333334f;
        float sx = point.X + skew, sy = point.Y + skew, sz = point.Z + skew;
        int ix = Floor(sx), iy = Floor(sy), iz = Floor(sz);
        var sample = SimplexValuePart3D(point, ix, iy, iz) + SimplexValuePart3D(point, ix + 1, iy + 1, iz + 1);
        var (third, fourth) = SimplexCorners(sx - ix, sy - iy, sz - iz);
        sample += SimplexValuePart3D(point, ix + third.x, iy + third.y, iz + third.z);
        sample += SimplexValuePart3D(point, ix + fourth.x, iy + fourth.y, iz + fourth.z);
        sample.derivative *= frequency;
        return sample * SimplexValueScale - 1f;
    }

    private static NoiseSample SimplexValuePart1D(Vector3 point, int ix)
    {
        float x = point.X - ix;
        // Needs no check for negative values: callers pass the whole numbers on either side of the
        // point, so x stays within -1 to 1.
        float f = 1f - x * x;
        float f2 = f * f, f3 = f * f2;
        float h = permutation[ix & 255];
        // The slope of (1 - x²)³ is -6x(1 - x²)², here times the hash.
        return new NoiseSample(f3 * h, new Vector3(-6f * h * x * f2, 0f, 0f));
    }

    private static NoiseSample SimplexValuePart2D(Vector3 point, int ix, int iy)
    {
        // Moves the corner back to unskewed space, so that x and y are true offsets from it.
        // Corner (1, 0) has unskew 0.2113, which puts (0.5, 0.2) at offset (-0.2887, 0.4113).
        float unskew = (ix + iy) * SimplexUnskew2D;
        float x = point.X - ix + unskew, y = point.Y - iy + unskew;
        float f = 0.5f - x * x - y * y;
        // Past a squared distance of 0.5 the corner has no influence; f³ would turn negative
        // there. Value and slope both reach 0 at the limit, so the cut leaves no visible edge.
        if (f <= 0f) return default;
        float f2 = f * f, f3 = f * f2;
        float h = Hash2D(ix, iy);
        float h6f2 = -6f * h * f2;
        return new NoiseSample(f3 * h, new Vector3(h6f2 * x, h6f2 * y, 0f));
    }

    private static NoiseSample SimplexValuePart3D(Vector3 point, int ix, int iy, int iz)
    {
        float unskew = (ix + iy + iz) * 0.16666667f;
        float x = point.X - ix + unskew, y = point.Y - iy + unskew, z = point.Z - iz + unskew;
        // The same reach as in two dimensions, with a squared distance of 0.5 as the limit.
        float f = 0.5f - x * x - y * y - z * z;
        if (f <= 0f) return default;
        float f2 = f * f, f3 = f * f2;
        float h = Hash3D(ix, iy, iz);
        float h6f2 = -6f * h * f2;
        return new NoiseSample(f3 * h, new Vector3(h6f2 * x, h6f2 * y, h6f2 * z));
    }

    // ---- simplex gradient noise ----

    public static NoiseSample SimplexNoise1D(Vector3 point, float frequency)
    {
        point *= frequency;
        int ix = Floor(point.X);
        // At whole coordinates the value is 0: one part has offset 0 and the other has f = 0.
        var sample = SimplexGradientPart1D(point, ix) + SimplexGradientPart1D(point, ix + 1);
        sample.derivative *= frequency;
        return sample * Simplex1DScale;
    }

    public static NoiseSample SimplexNoise2D(Vector3 point, float frequency)
    {
        point *= frequency;
        float skew = (point.X + point.Y) * SimplexSkew2D;
        float sx = point.X + skew, sy = point.Y + skew;
        int ix = Floor(sx), iy = Floor(sy);
        var sample = SimplexGradientPart2D(point, ix, iy) + SimplexGradientPart2D(point, ix + 1, iy + 1);
        sample += sx - ix >= sy - iy ? SimplexGradientPart2D(point, ix + 1, iy) : SimplexGradientPart2D(point, ix, iy + 1);
        sample.derivative *= frequency;
        // f³ is at most 1/8 and shrinks quickly, so the raw sum is small and has to be scaled up.
        return sample * SimplexScale2D;
    }

    public static NoiseSample SimplexNoise3D(Vector3 point, float frequency)
    {
        point *= frequency;
        float skew = (point.X + point.Y + point.Z) * 0.33333334f;
        float sx = point.X + skew, sy = point.Y + skew, sz = point.Z + skew;
        int ix = Floor(sx), iy = Floor(sy), iz = Floor(sz);
        var sample = SimplexGradientPart3D(point, ix, iy, iz) + SimplexGradientPart3D(point, ix + 1, iy + 1, iz + 1);
        // The first and last corners of the cube belong to each of its six tetrahedra; the order
        // of the fractions decides the other two.
        var (third, fourth) = SimplexCorners(sx - ix, sy - iy, sz - iz);
        sample += SimplexGradientPart3D(point, ix + third.x, iy + third.y, iz + third.z);
        sample += SimplexGradientPart3D(point, ix + fourth.x, iy + fourth.y, iz + fourth.z);
        sample.derivative *= frequency;
        return sample * SimplexScale3D;
    }

    private static NoiseSample SimplexGradientPart1D(Vector3 point, int ix)
    {
        float x = point.X - ix;
        float f = 1f - x * x;
        float f2 = f * f, f3 = f * f2;
        float g = grad1D[permutation[ix & 255] & 1];
        float v = g * x;
        // Product rule: f3 * g comes from the changing offset, the other term from the falloff.
        return new NoiseSample(v * f3, new Vector3(-6f * f2 * v * x + f3 * g, 0f, 0f));
    }

    private static NoiseSample SimplexGradientPart2D(Vector3 point, int ix, int iy)
    {
        float unskew = (ix + iy) * SimplexUnskew2D;
        float x = point.X - ix + unskew, y = point.Y - iy + unskew;
        float f = 0.5f - x * x - y * y;
        if (f <= 0f) return default;
        float f2 = f * f, f3 = f * f2;
        // The same corner hash as in the value version, cut to its lowest three bits for the eight
        // directions.
        Vector2 g = grad2D[Hash2D(ix, iy) & 7];
        float v = Dot(g, x, y);
        float v6f2 = -6f * v * f2;
        // Product rule again: g times f³ for the changing dot product, plus v times the falloff's
        // slope. On the corner v is 0, which leaves g / 8.
        return new NoiseSample(v * f3, new Vector3(g.X * f3 + v6f2 * x, g.Y * f3 + v6f2 * y, 0f));
    }

    private static NoiseSample SimplexGradientPart3D(Vector3 point, int ix, int iy, int iz)
    {
        float unskew = (ix + iy + iz) * 0.16666667f;
        float x = point.X - ix + unskew, y = point.Y - iy + unskew, z = point.Z - iz + unskew;
        float f = 0.5f - x * x - y * y - z * z;
        if (f <= 0f) return default;
        float f2 = f * f, f3 = f * f2;
        // The mask matches the 32 entries from BuildSimplexGradients.
        Vector3 g = simplexGrad3D[Hash3D(ix, iy, iz) & 31];
        float v = Dot(g, x, y, z);
        float v6f2 = -6f * v * f2;
        return new NoiseSample(v * f3, new Vector3(g.X * f3 + v6f2 * x, g.Y * f3 + v6f2 * y, g.Z * f3 + v6f2 * z));
    }

    // ---- shared steps ----

    private static int Hash2D(int ix, int iy) => permutation[(permutation[ix & 255] + iy) & 255];

    /// <summary>
    /// Masking after each addition keeps indices in the first 256 entries and admits negative
    /// coordinates, as -1 &amp; 255 is 255. The order of the axes is part of the pattern.
    /// </summary>
    private static int Hash3D(int ix, int iy, int iz) => permutation[(permutation[(permutation[ix & 255] + iy) & 255] + iz) & 255];

    /// <summary>
    /// Walks from (0, 0, 0) towards (1, 1, 1), stepping first along the axis with the largest
    /// fraction; third is the corner after one step, fourth after two. Fractions (0.2, 0.7, 0.5)
    /// step along y, then z, giving (0, 1, 0) and (0, 1, 1). Ties still lead to one valid path.
    /// </summary>
    private static ((int x, int y, int z) third, (int x, int y, int z) fourth) SimplexCorners(float fx, float fy, float fz)
    {
        if (fx >= fy)
        {
            if (fx >= fz) return fy >= fz ? ((1, 0, 0), (1, 1, 0)) : ((1, 0, 0), (1, 0, 1));
            return ((0, 0, 1), (1, 0, 1));
        }
        if (fy >= fz) return fx >= fz ? ((0, 1, 0), (1, 1, 0)) : ((0, 1, 0), (0, 1, 1));
        return ((0, 0, 1), (0, 1, 1));
    }

    /// <summary>The sum of <paramref name="octaves"/> evaluations at growing frequency and falling amplitude, divided by the total amplitude.</summary>
    public static NoiseSample FractalSum(NoiseFunction function, Vector3 point, float frequency, int octaves, float lacunarity, float persistence)
    {
        ArgumentNullException.ThrowIfNull(function);
        // The first octave runs before the loop, so an octaves value of 0 or less still gives one
        // layer.
        var sum = function(point, frequency);
        float amplitude = 1f, range = 1f;
        for (int o = 1; o < octaves; o++)
        {
            frequency *= lacunarity;
            amplitude *= persistence;
            // Collects the total weight: three octaves at persistence 0.5 give 1 + 0.5 + 0.25 =
            // 1.75.
            range += amplitude;
            // The function already includes this octave's frequency in its derivative, so the
            // slopes can be added with the same amplitude as the values.
            sum += function(point, frequency) * amplitude;
        }
        return sum * (1f / range);
    }

    private static Vector3[] BuildSimplexGradients()
    {
        var list = new Vector3[32];
        // The twelve edges fill places 0 to 23 twice over and the eight cube corners places 24 to
        // 31. Edges have length √2 and corners √3, so both are normalised to weigh the same.
        for (int i = 0; i < 12; i++)
        {
            list[i] = Vector3.Normalize(grad3D[i]);
            list[i + 12] = Vector3.Normalize(grad3D[i]);
        }
        Vector3[] corners =
        [
            new(1f, 1f, 1f), new(-1f, 1f, 1f), new(1f, -1f, 1f), new(-1f, -1f, 1f),
            new(1f, 1f, -1f), new(-1f, 1f, -1f), new(1f, -1f, -1f), new(-1f, -1f, -1f),
        ];
        for (int i = 0; i < 8; i++) list[24 + i] = Vector3.Normalize(corners[i]);
        return list;
    }

    private static int[] BuildPermutation()
    {
        int[] half =
        [
            151, 160, 137, 91, 90, 15, 131, 13, 201, 95, 96, 53, 194, 233, 7, 225, 140, 36, 103, 30, 69, 142, 8,
            99, 37, 240, 21, 10, 23, 190, 6, 148, 247, 120, 234, 75, 0, 26, 197, 62, 94, 252, 219, 203, 117, 35,
            11, 32, 57, 177, 33, 88, 237, 149, 56, 87, 174, 20, 125, 136, 171, 168, 68, 175, 74, 165, 71, 134,
            139, 48, 27, 166, 77, 146, 158, 231, 83, 111, 229, 122, 60, 211, 133, 230, 220, 105, 92, 41, 55, 46,
            245, 40, 244, 102, 143, 54, 65, 25, 63, 161, 1, 216, 80, 73, 209, 76, 132, 187, 208, 89, 18, 169, 200,
            196, 135, 130, 116, 188, 159, 86, 164, 100, 109, 198, 173, 186, 3, 64, 52, 217, 226, 250, 124, 123, 5,
            202, 38, 147, 118, 126, 255, 82, 85, 212, 207, 206, 59, 227, 47, 16, 58, 17, 182, 189, 28, 42, 223,
            183, 170, 213, 119, 248, 152, 2, 44, 154, 163, 70, 221, 153, 101, 155, 167, 43, 172, 9, 129, 22, 39,
            253, 19, 98, 108, 110, 79, 113, 224, 232, 178, 185, 112, 104, 218, 246, 97, 228, 251, 34, 242, 193,
            238, 210, 144, 12, 191, 179, 162, 241, 81, 51, 145, 235, 249, 14, 239, 107, 49, 192, 214, 31, 181,
            199, 106, 157, 184, 84, 204, 176, 115, 121, 50, 45, 127, 4, 150, 254, 138, 236, 205, 93, 222, 114, 67,
            29, 24, 72, 243, 141, 128, 195, 78, 66, 215, 61, 156, 180
        ];
        // The lattice methods index up to 511 without wrapping, so both halves must be identical
        // copies.
        var table = new int[512];
        half.CopyTo(table, 0);
        half.CopyTo(table, 256);
        return table;
    }
}
