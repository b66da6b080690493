using Raylib_cs;

namespace Kelvaron.Desktop.Rendering;

/// <summary>
/// Whole-pixel steps of a run's outline copies: the copies sit at every pair of {Left, 0, Right} × {Up, 0, Down}
/// but the run itself (eight copies), or at the four corners only. Each step is what the copy's own rounding to
/// the pixel grid gives, so one grown quad a glyph covers exactly the pixels the copies would.
/// </summary>
public readonly record struct OutlineSteps(int Left, int Right, int Up, int Down, bool CornersOnly)
{
    /// <summary>The largest step the shader reads back from a vertex.</summary>
    public const int MaxStep = 7;

    public bool Fits => Math.Max(Math.Max(Math.Abs(Left), Math.Abs(Right)), Math.Max(Math.Abs(Up), Math.Abs(Down))) <= MaxStep;

    public int MinX => CornersOnly ? Math.Min(Left, Right) : Math.Min(0, Math.Min(Left, Right));
    public int MaxX => CornersOnly ? Math.Max(Left, Right) : Math.Max(0, Math.Max(Left, Right));
    public int MinY => CornersOnly ? Math.Min(Up, Down) : Math.Min(0, Math.Min(Up, Down));
    public int MaxY => CornersOnly ? Math.Max(Up, Down) : Math.Max(0, Math.Max(Up, Down));

    /// <summary>
    /// The steps as one float an outline vertex carries in its depth (exact: well under 2^24). Values from 16 up
    /// mark an outline vertex; Raylib's own 2D draws put their depth between -1 and 0 there.
    /// </summary>
    public float Code => TextOutlineShader.FirstCode + (Left + 8) + 16 * (Right + 8) + 256 * (Up + 8) + 4096 * (Down + 8)
                         + (CornersOnly ? 65536 : 0);
}

/// <summary>
/// The UI's text outline in one pass. While it is on, every UI draw goes through it and looks as under Raylib's
/// own shader (texture × tint), except the outline quads <see cref="FontSet.DrawOutline"/> makes (their depth holds
/// the copies' steps, their normal where they lie in the glyph): for those it
/// samples the glyph at each copy's step and puts out what drawing the copies one over another would leave, one
/// colour at alphas a·s_i composing to 1 − Π(1 − a·s_i). The text itself is drawn over it as before.
/// </summary>
public sealed unsafe class TextOutlineShader : IDisposable
{
    public const float FirstCode = 16f;

    /// <summary>
    /// An outline vertex's place in its glyph (0–1 over the glyph's own quad, a few glyphs' widths past it at most)
    /// rides in the vertex normal, which Raylib makes of length one: scaled by this it stays inside the unit circle.
    /// </summary>
    public const float LocalScale = 0.1f;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 fragLocal;
        flat out float fragCode;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragCode = vertexPosition.z;
            bool outline = fragCode >= 16.0;
            fragLocal = outline ? vertexNormal.xy * 10.0 : vec2(0.0);
            gl_Position = mvp * vec4(vertexPosition.xy, outline ? -0.5 : vertexPosition.z, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragLocal;
        flat in float fragCode;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        void main()
        {
            if (fragCode < 16.0)
            {
                finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
                return;
            }
            float code = fragCode - 16.0;
            float left = mod(code, 16.0) - 8.0; code = floor(code / 16.0);
            float right = mod(code, 16.0) - 8.0; code = floor(code / 16.0);
            float up = mod(code, 16.0) - 8.0; code = floor(code / 16.0);
            float down = mod(code, 16.0) - 8.0; code = floor(code / 16.0);
            float corners = code > 0.5 ? 1.0 : 0.0;
            // The copies lie at {left, 0, right} × {up, 0, down} but the text's own place (the middle of both),
            // or at the corners only. Where steps coincide (a small number's copies round onto the same pixels)
            // one sample serves them all: each distinct step on an axis counts the copies at it (0 always in the
            // middle), the steps it repeats count none.
            float mid = 1.0 - corners;
            vec3 xs = vec3(left, 0.0, right), ys = vec3(up, 0.0, down);
            vec3 wx = vec3(mid * float(left == 0.0) > 0.5 ? 0.0 : 1.0 + float(left == right),
                           mid * (1.0 + float(left == 0.0) + float(right == 0.0)),
                           right != left && mid * float(right == 0.0) < 0.5 ? 1.0 : 0.0);
            vec3 wy = vec3(mid * float(up == 0.0) > 0.5 ? 0.0 : 1.0 + float(up == down),
                           mid * (1.0 + float(up == 0.0) + float(down == 0.0)),
                           down != up && mid * float(down == 0.0) < 0.5 ? 1.0 : 0.0);

            vec2 du = dFdx(fragTexCoord), dv = dFdy(fragTexCoord);
            vec2 dsx = dFdx(fragLocal), dsy = dFdy(fragLocal);
            // Screen pixels per local unit, right and down.
            vec2 pixels = 1.0 / vec2(dsx.x, -dsy.y);
            float a = fragColor.a * colDiffuse.a;
            float keep = 1.0;
            for (int i = 0; i < 9; i++)
            {
                int ix = i % 3, iy = i / 3;
                float copies = wx[ix] * wy[iy] - (ix == 1 && iy == 1 ? mid : 0.0);
                if (copies < 0.5) continue;
                vec2 by = vec2(xs[ix], ys[iy]);
                // One copy: the glyph moved by whole pixels (x right, y down on the screen; the window's y runs
                // up), nothing outside the glyph's own quad. A pixel whose centre lies on the quad's edge counts as
                // the rasteriser counts it: in on the left and top, out on the right and bottom.
                vec2 uv = fragTexCoord - du * by.x + dv * by.y;
                vec2 s = fragLocal - dsx * by.x + dsy * by.y;
                vec2 near = s * pixels, far = (1.0 - s) * pixels;
                const float edge = 1.0 / 256.0;
                bool inside = near.x > -edge && far.x > edge && near.y > -edge && far.y > edge;
                float alpha = texture(texture0, uv).a;
                float rest = 1.0 - a * (inside ? alpha : 0.0);
                keep *= copies > 1.5 ? pow(rest, copies) : rest;
            }
            finalColor = vec4(fragColor.rgb * colDiffuse.rgb, 1.0 - keep);
        }
        """;

    private RenderBatch* _batch;

    public TextOutlineShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsValid)
        {
            Kelvaron.Engine.Log.Warning("The text outline shader did not compile: outlines are drawn copy by copy");
            return;
        }
        // Raylib's own batch feeds its vertex normals to the attributes its default shader has, which has none: a
        // batch of our own, made while this shader is current, feeds them to this one.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetShader(Shader.Id, Shader.Locs);
        _batch = (RenderBatch*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(1, 8192);
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
    }

    public Shader Shader { get; }
    public bool IsValid { get; }

    /// <summary>Draw from here on through this shader and its batch (what was queued before is drawn first).</summary>
    public void Begin()
    {
        Rlgl.SetRenderBatchActive(_batch);
        Raylib.BeginShaderMode(Shader);
    }

    /// <summary>Back to Raylib's own shader and batch (what was queued is drawn first).</summary>
    public void End()
    {
        Raylib.EndShaderMode();
        Rlgl.SetRenderBatchActive(null);
    }

    public void Dispose()
    {
        if (!IsValid) return;
        Raylib.UnloadShader(Shader);
        if (_batch is not null)
        {
            Rlgl.UnloadRenderBatch(*_batch);
            System.Runtime.InteropServices.NativeMemory.Free(_batch);
            _batch = null;
        }
    }
}
