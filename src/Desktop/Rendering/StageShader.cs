using System.Numerics;
using Raylib_cs;

namespace Kelvaron.Desktop.Rendering;

/// <summary>
/// Our lit shader: one soft directional light (wrapped diffuse, a little specular and rim; characters get a stronger
/// cool rim of their own) over a sky/ground
/// ambient, distance haze towards the camera's background colour, and a white flash for hits. The same program
/// draws unlit surfaces (lit = 0); the unlit form draws them for less (no light or haze per pixel). The skinned form moves every vertex by its
/// bone (three rows of an affine matrix per bone in the uniform block <c>Bones</c>, see <see cref="BoneBuffer"/>) and takes colour and lit flag per vertex, so a
/// whole character draws in one call.
/// </summary>
public sealed unsafe class StageShader : IDisposable
{
    /// <summary>What both vertex stages take and hand to the fragment stage.</summary>
    private const string VertexInterface = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragLit;

        """;

    /// <summary>What the per-vertex form adds to a vertex stage: the light, applied after the outputs are set.</summary>
    private const string VertexLitPart = "#define VERTEX_LIT\n" + LightingFunction;

    private const string StaticVertexSource = VertexInterface + """
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvOffset;
        uniform vec2 uvScale;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #ifdef TEXTURED
            // The surface texture lies on the world: tops take x and z, sides z and y, fronts x and y, two units a
            // tile, so every block shows it at one size; the material's offset and scale move it (its motions).
            vec3 an = abs(fragNormal);
            vec2 planar = an.y > 0.7 ? fragPosition.xz : (an.x > 0.7 ? fragPosition.zy : fragPosition.xy);
            fragTexCoord = planar * 0.5 * uvScale + uvOffset;
        #endif
            fragColor = vertexColor;
            fragLit = 1.0;
        #ifdef VERTEX_LIT
            fragColor = shadePoint(vertexColor, fragNormal, fragPosition, fragLit);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string SkinnedVertexSource = VertexInterface + """
        in vec2 vertexTexCoord2;
        layout(std140) uniform Bones { vec4 bones[BONE_ROWS]; };
        uniform int boneStride; // rows from one instance's pose to the next in a draw of many figures
        void main()
        {
            int b = gl_InstanceID * boneStride + int(vertexTexCoord2.x + 0.5) * 3;
            vec4 r0 = bones[b];
            vec4 r1 = bones[b + 1];
            vec4 r2 = bones[b + 2];
            vec4 p = vec4(vertexPosition, 1.0);
            vec3 world = vec3(dot(r0, p), dot(r1, p), dot(r2, p));
            // The cofactor matrix turns normals as the inverse transpose does, up to a length we normalize away.
            vec3 c0 = vec3(r0.x, r1.x, r2.x);
            vec3 c1 = vec3(r0.y, r1.y, r2.y);
            vec3 c2 = vec3(r0.z, r1.z, r2.z);
            vec3 n = cross(c1, c2) * vertexNormal.x + cross(c2, c0) * vertexNormal.y + cross(c0, c1) * vertexNormal.z;
            fragPosition = world;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(n);
            fragColor = vertexColor;
            fragLit = vertexTexCoord2.y;
        #ifdef VERTEX_LIT
            fragColor = shadePoint(vertexColor, fragNormal, fragPosition, fragLit);
        #endif
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    /// <summary>The light's uniforms and the shading of one point: used per pixel, or per vertex on a software rasteriser.</summary>
    private const string LightingFunction = """
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogDensity;
        uniform float flash;
        uniform float lit;
        uniform float paint;
        vec4 shadePoint(vec4 vertexTint, vec3 n, vec3 position, float litFlag)
        {
            // Surfaces are coloured, not textured: no texture read per pixel (it is a software rasteriser's dearest step).
            // A painted surface (a material stacked over it) takes the material's colour in place of its own.
            vec4 base = colDiffuse * mix(vertexTint, vec4(1.0, 1.0, 1.0, vertexTint.a), clamp(paint, 0.0, 1.0));
            float shade = lit * litFlag;
            vec3 toEye = viewPos - position;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);
            vec3 l = -lightDir; // set normalized
            float wrap = clamp((dot(n, l) + 0.4) / 1.4, 0.0, 1.0);
            vec3 h = normalize(l + v);
            // Powers by multiplication: x^28 = x^16 x^8 x^4, (1 - d)^3; a software rasteriser pays dearly for pow.
            float s1 = max(dot(n, h), 0.0);
            float s2 = s1 * s1;
            float s4 = s2 * s2;
            float s8 = s4 * s4;
            float spec = s8 * s8 * s8 * s4 * 0.18;
            float r1 = 1.0 - max(dot(n, v), 0.0);
            float rim = r1 * r1 * r1 * 0.22;
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 shaded = base.rgb * (ambient + lightColor * wrap) + lightColor * (spec + rim * 0.6);
        #ifdef FIGURE_RIM
            // A figure's edge catches a cool light from behind, so a dark fighter stands off a dark backdrop.
            shaded += vec3(0.62, 0.68, 0.82) * (r1 * r1 * r1 * r1 * 0.75);
        #endif
            vec3 color = mix(base.rgb, shaded, shade);
            color = mix(color, vec3(1.0), clamp(flash, 0.0, 1.0));
            float fog = 1.0 - exp(-max(dist - fogStart, 0.0) * fogDensity);
            color = mix(color, fogColor, clamp(fog, 0.0, 0.85) * shade);
            return vec4(color, base.a);
        }

        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragLit;
        out vec4 finalColor;

        """ + LightingFunction + """
        uniform sampler2D texture0;
        void main()
        {
        #ifdef TEXTURED
            vec4 tint = vec4(fragColor.rgb * texture(texture0, fragTexCoord).rgb, fragColor.a);
        #else
            vec4 tint = fragColor;
        #endif
            finalColor = shadePoint(tint, normalize(fragNormal), fragPosition, fragLit);
        }
        """;

    /// <summary>
    /// The fragment stage of the per-vertex form: the vertex stage has shaded the colour already, so a pixel costs
    /// one interpolation. A software rasteriser spends most of a frame shading pixels; this halves it.
    /// </summary>
    private const string VertexLitFragmentSource = """
        #version 330
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            finalColor = vec4(fragColor.rgb * texture(texture0, fragTexCoord).rgb, fragColor.a);
        #else
            finalColor = fragColor;
        #endif
        }
        """;

    /// <summary>Unlit surfaces (backdrops, glows) need only their colour and the hit flash: no light, no haze.</summary>
    private const string UnlitFragmentSource = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform float flash;
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            finalColor = vec4(mix(base.rgb, vec3(1.0), clamp(flash, 0.0, 1.0)), base.a);
        }
        """;

    private readonly int _lightDir, _lightColor, _ambientSky, _ambientGround, _viewPos, _fogColor, _fogStart, _fogDensity,
        _flash, _paint, _lit, _uvOffset, _uvScale;

    /// <param name="skinned">The form that draws a <see cref="Kelvaron.Engine.SkinnedMesh"/>.</param>
    /// <param name="unlit">The cheap form for unlit surfaces of plain meshes.</param>
    /// <param name="perVertex">Shade per vertex instead of per pixel (for software rasterisers, where pixels are dear).</param>
    /// <param name="textured">The form for lit plain meshes whose material has a surface texture: one texture read a pixel.</param>
    public StageShader(bool skinned = false, bool unlit = false, bool perVertex = false, bool textured = false)
    {
        Skinned = skinned;
        var vertex = skinned ? SkinnedVertexSource.Replace("BONE_ROWS", BoneBuffer.BlockRows.ToString(System.Globalization.CultureInfo.InvariantCulture)) : StaticVertexSource;
        bool vertexLit = perVertex && !unlit;
        if (vertexLit) vertex = vertex.Replace("#version 330\n", "#version 330\n" + VertexLitPart, StringComparison.Ordinal);
        var fragment = unlit && !skinned ? UnlitFragmentSource : vertexLit ? VertexLitFragmentSource : FragmentSource;
        if (skinned)
        {
            vertex = vertex.Replace("#version 330\n", "#version 330\n#define FIGURE_RIM\n", StringComparison.Ordinal);
            fragment = fragment.Replace("#version 330\n", "#version 330\n#define FIGURE_RIM\n", StringComparison.Ordinal);
        }
        if (textured && !skinned && !unlit)
        {
            vertex = vertex.Replace("#version 330\n", "#version 330\n#define TEXTURED\n", StringComparison.Ordinal);
            fragment = fragment.Replace("#version 330\n", "#version 330\n#define TEXTURED\n", StringComparison.Ordinal);
        }
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault() && (!skinned || BoneBuffer.Tie(Shader.Id));
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
        _ambientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogStart = Raylib.GetShaderLocation(Shader, "fogStart");
        _fogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
        _flash = Raylib.GetShaderLocation(Shader, "flash");
        _paint = Raylib.GetShaderLocation(Shader, "paint");
        _lit = Raylib.GetShaderLocation(Shader, "lit");
        _uvOffset = Raylib.GetShaderLocation(Shader, "uvOffset");
        _uvScale = Raylib.GetShaderLocation(Shader, "uvScale");
        BoneStrideLocation = skinned ? Raylib.GetShaderLocation(Shader, "boneStride") : -1;
        // Raylib binds the model and normal matrices only when their locations are known.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");

        SetVec3(_lightDir, Vector3.Normalize(Lighting.Direction));
        SetVec3(_lightColor, Lighting.LightColor);
        SetVec3(_ambientSky, Lighting.AmbientSky);
        SetVec3(_ambientGround, Lighting.AmbientGround);
        SetFloat(_fogStart, Lighting.FogStart);
        SetFloat(_fogDensity, Lighting.FogDensity);
        SetLit(true);
        SetFlash(0);
        SetPaint(0);
        SetTextureMotion(Vector2.Zero, Vector2.One);
    }

    /// <summary>The surface texture's offset and scale (a material's texture motion moves them).</summary>
    public void SetTextureMotion(Vector2 offset, Vector2 scale)
    {
        if (_uvOffset >= 0) Raylib.SetShaderValue(Shader, _uvOffset, &offset, ShaderUniformDataType.Vec2);
        if (_uvScale >= 0) Raylib.SetShaderValue(Shader, _uvScale, &scale, ShaderUniformDataType.Vec2);
    }

    public Shader Shader { get; }

    /// <summary>Where the skinned form takes the rows between the poses of a draw's instances (-1 in the others).</summary>
    public int BoneStrideLocation { get; }

    public bool Skinned { get; }

    /// <summary>False when the driver refused the program; Raylib then falls back to its default shader.</summary>
    public bool IsValid { get; }

    public void SetCamera(Vector3 position, Vector3 fogColor)
    {
        SetVec3(_viewPos, position);
        SetVec3(_fogColor, fogColor);
    }

    public void SetFlash(float value) => SetFloat(_flash, value);

    /// <summary>1: surfaces take the material's colour alone (a stacked tint, a swapped weapon); 0: the material tints their own.</summary>
    public void SetPaint(float value) => SetFloat(_paint, value);

    public void SetLit(bool lit) => SetFloat(_lit, lit ? 1f : 0f);

    private void SetFloat(int loc, float value)
    {
        if (loc < 0) return;
        Raylib.SetShaderValue(Shader, loc, &value, ShaderUniformDataType.Float);
    }

    private void SetVec3(int loc, Vector3 value)
    {
        if (loc < 0) return;
        Raylib.SetShaderValue(Shader, loc, &value, ShaderUniformDataType.Vec3);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}

/// <summary>The stage's light: warm key light from the upper left and in front, cool sky, earthy ground bounce.</summary>
public static class Lighting
{
    /// <summary>Direction the light travels, in engine (left-handed) world space.</summary>
    public static readonly Vector3 Direction = new(0.45f, -0.8f, 0.4f);
    public static readonly Vector3 LightColor = new(0.78f, 0.74f, 0.66f);
    public static readonly Vector3 AmbientSky = new(0.42f, 0.46f, 0.56f);
    public static readonly Vector3 AmbientGround = new(0.26f, 0.23f, 0.22f);
    public const float FogStart = 14f;
    public const float FogDensity = 0.035f;
}
