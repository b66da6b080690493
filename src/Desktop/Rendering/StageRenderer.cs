using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using Raylib_cs;
using EColor = Kelvaron.Engine.Color;

namespace Kelvaron.Desktop.Rendering;

/// <summary>
/// The world pass of one camera: opaque meshes and skinned figures with the stage shader, blob shadows in one
/// batch, then transparent, additive and faded surfaces back to front without writing depth, then the registered
/// world drawers. Whatever lies outside the camera's view volume is skipped. A skinned figure is one draw call,
/// two when it has see-through parts.
/// </summary>
public sealed unsafe class StageRenderer : IDisposable
{
    /// <summary>
    /// Triangles of the solid pass sent to the rasteriser at a time: a crowd's figures are filled while the next
    /// ones are set up, not all at the end (see <see cref="GraphicsDevice.Flush"/>).
    /// </summary>
    public const int FlushTriangles = 32_000;

    /// <summary>Materials at or above this render queue draw in the transparent pass.</summary>
    public const int TransparentQueue = Engine.Material.TransparentQueue;

    private readonly StageShader _shader;
    private readonly StageShader _skinShader;
    // Primitives by kind and screen detail level (flat-sided kinds share one mesh across levels).
    private readonly Mesh[] _meshes;
    private readonly int[] _meshTriangles;
    // The uploaded figures, found by reference and level: there are few distinct ones (one per model kind on the stage).
    private readonly List<SkinnedMesh> _skinKeys = new(); // one entry per level, levels in order

    private readonly List<SkinGpu> _skins = new();
    private readonly Texture2D _blob;
    private Raylib_cs.Material _material;
    private readonly StageShader _unlitShader;
    private Raylib_cs.Material _unlitMaterial;
    private Raylib_cs.Material _skinMaterial;
    private Item[] _transparent = new Item[64];
    private int _transparentCount;
    private Item[] _opaque = new Item[256];
    private int _opaqueCount;
    private Shadow[] _shadows = new Shadow[64];
    private int _shadowCount;
    private Vector4[] _rows = new Vector4[SkinnedMesh.MaxBones * 3 * 8];
    private int _rowCount;
    private readonly BoneBuffer _bones;

    public StageRenderer(StageShader shader, bool perVertexLighting = false)
    {
        _shader = shader;
        _texShader = new StageShader(perVertex: perVertexLighting, textured: true);
        if (!_texShader.IsValid) Log.Warning("The textured stage shader did not compile; surfaces are drawn in their colour alone");
        _bones = new BoneBuffer();
        _skinShader = new StageShader(skinned: true, perVertex: perVertexLighting);
        if (!_skinShader.IsValid) Log.Warning("The skinned stage shader did not compile; characters are not drawn");
        var kinds = Enum.GetValues<PrimitiveMesh>();
        _meshes = new Mesh[kinds.Length * ScreenDetail.Levels];
        _meshTriangles = new int[kinds.Length * ScreenDetail.Levels];
        foreach (var kind in kinds)
        {
            for (int level = 0; level < ScreenDetail.Levels; level++)
            {
                int at = MeshIndex(kind, level);
                // Flat-sided kinds have one form, and a level at the same step as the one before draws its mesh.
                int same = !PrimitiveMeshes.IsRound(kind) ? 0 : level > 0 && ScreenDetail.Steps(level) == ScreenDetail.Steps(level - 1) ? level - 1 : level;
                if (same != level)
                {
                    _meshes[at] = _meshes[MeshIndex(kind, same)];
                    _meshTriangles[at] = _meshTriangles[MeshIndex(kind, same)];
                    continue;
                }
                var data = PrimitiveMeshes.Scenery(kind, ScreenDetail.Steps(level));
                _meshes[at] = Upload(data);
                _meshTriangles[at] = data.TriangleCount;
            }
        }
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader.Shader;
        _unlitShader = new StageShader(unlit: true);
        _unlitMaterial = Raylib.LoadMaterialDefault();
        _unlitMaterial.Shader = _unlitShader.IsValid ? _unlitShader.Shader : shader.Shader;
        _skinMaterial = Raylib.LoadMaterialDefault();
        _skinMaterial.Shader = _skinShader.Shader;
        _texMaterial = Raylib.LoadMaterialDefault();
        _texMaterial.Shader = _texShader.Shader;
        _blob = MakeBlobTexture();
        // Every surface texture is painted and uploaded now, not in the frame that first shows it (a stage's
        // water shows its later frames one by one as it moves).
        if (_texShader.IsValid)
            foreach (var key in Kelvaron.Widgets.SurfaceTextures.All) SurfaceTexture(key);
        // The texture slot calls a textured block makes, bound now rather than by the first frame that shows one.
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(0);
        Rlgl.DisableTexture();
    }

    private readonly StageShader _texShader;
    private Raylib_cs.Material _texMaterial;
    private readonly Dictionary<string, Texture2D> _surfaces = new(StringComparer.Ordinal);

    /// <summary>The GPU copy of a surface texture (all are made with the renderer), repeating across a surface.</summary>
    private Texture2D SurfaceTexture(string key)
    {
        if (_surfaces.TryGetValue(key, out var texture)) return texture;
        texture = TextureCache.Upload(Kelvaron.Widgets.SurfaceTextures.Paint(key));
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        // Point sampling: one texel a pixel, where a software rasteriser's filtered read costs four.
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        _surfaces[key] = texture;
        return texture;
    }

    /// <summary>Where the pass counts its draw calls and triangles.</summary>
    public RenderStats Stats { get; set; } = new();

    /// <summary>Height of the ground that blob shadows lie on.</summary>
    public float GroundHeight { get; set; }

    /// <summary>
    /// Sort out what a camera's pass will draw (culling, the figures' poses, the order) without drawing, so that it
    /// can run while the device still finishes the last frame (it touches the device only to upload a figure seen
    /// for the first time). The next <see cref="Draw"/> of the same camera at the same size draws it, unless
    /// <see cref="Forget"/> came first; any other pass sorts its own.
    /// </summary>
    /// <param name="viewportHeight">The viewport's height in framebuffer pixels: how big surfaces stand on screen.</param>
    public void Prepare(Camera camera, SceneWalker scene, float aspect, float viewportHeight)
    {
        var view = WorldMatrices.View(camera);
        var projection = WorldMatrices.Projection(camera, aspect);
        _view = view;
        _projection = projection;
        _orthographic = camera.Orthographic;
        _viewportHeight = viewportHeight;
        var frustum = new Frustum(view * projection);
        var cameraPos = camera.Transform.Position;

        _transparentCount = 0;
        _opaqueCount = 0;
        _shadowCount = 0;
        _rowCount = 0;
        var forward = camera.Transform.Forward;

        var renderers = scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!camera.Draws(r.GameObject.Layer)) continue;
            var m = r.Transform.LocalToWorldMatrix;
            var custom = r.CustomMesh;
            if (r.CastsBlobShadow && custom is null) AddShadow(in m, r.Mesh, in frustum);
            float radius = (custom is null ? PrimitiveMeshes.BoundingRadius(r.Mesh) : custom.Radius) * MaxAxis(in m);
            var centre = custom is null ? m.Translation : Vector3.Transform(custom.Center, m);
            if (!frustum.Intersects(centre, radius)) continue;
            var mat = r.SharedMaterial;
            float depth = Vector3.Dot(centre - cameraPos, forward);
            int level = custom is null && PrimitiveMeshes.IsRound(r.Mesh) ? LevelOf(radius, depth) : 0;
            var extra = r.ExtraMaterials;
            for (int e = 0; e < extra.Count; e++) AddTransparent(new Item(r, null, 0, false, Math.Max(extra[e].RenderQueue, TransparentQueue), depth, level, extra[e]));
            if (mat.IsTransparent)
            {
                AddTransparent(new Item(r, null, 0, false, mat.RenderQueue, depth, level, Order: r.SortingOrder, Layer: SortingLayers.IndexOf(r.SortingLayerName)));
                continue;
            }
            Add(ref _opaque, ref _opaqueCount, new Item(r, null, 0, false, mat.RenderQueue, depth, level));
        }

        var skinned = scene.SkinnedRenderers;
        if (_skinShader.IsValid)
        {
            for (int i = 0; i < skinned.Count; i++)
            {
                var s = skinned[i];
                if (camera.Draws(s.GameObject.Layer)) DrawOrQueue(s, in frustum, cameraPos, forward);
            }
        }

        // Nearest first for the solid pass (see Draw), farthest first for the see-through one.
        Sort(_opaque, _opaqueCount, backToFront: false);
        if (_transparentCount > 0) Sort(_transparent, _transparentCount, backToFront: true);
        _prepared = (camera, aspect, viewportHeight);
    }

    // What Prepare sorted out last, until a Draw takes it.
    private (Camera? Camera, float Aspect, float Height) _prepared;

    /// <summary>Drop what <see cref="Prepare"/> sorted out (the frame is over): the next pass sorts its own.</summary>
    public void Forget() => _prepared = default;
    private Matrix4x4 _view;

    /// <param name="viewportHeight">The viewport's height in framebuffer pixels: how big surfaces stand on screen.</param>
    public void Draw(EngineHost host, Camera camera, SceneWalker scene, List<IWorldDrawer> drawers, float aspect, float viewportHeight)
    {
        // Prepared for this very pass (same camera, same viewport) while the last frame was finishing, or now.
        if (!ReferenceEquals(_prepared.Camera, camera) || _prepared.Aspect != aspect || _prepared.Height != viewportHeight)
            Prepare(camera, scene, aspect, viewportHeight);
        _prepared = default;
        var view = _view;
        var projection = _projection;
        var cameraPos = camera.Transform.Position;
        var bg = camera.BackgroundColor;
        var fog = new Vector3(bg.R, bg.G, bg.B);
        _shader.SetCamera(cameraPos, fog);
        _skinShader.SetCamera(cameraPos, fog);
        _texShader.SetCamera(cameraPos, fog);
        GroupFigures();
        // Every figure's pose of the pass in one piece, before the first figure is drawn.
        _bones.Upload(_rows, _rowCount);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&projection); // see WorldMatrices: row-major memory is GL's column-major array
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        // The figures' model-view-projection, made as Raylib's mesh draw makes it (an identity model matrix).
        _skinMvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Raymath.MatrixMultiply(Matrix4x4.Identity, Rlgl.GetMatrixTransform()), Rlgl.GetMatrixModelview()),
            Rlgl.GetMatrixProjection());
        _skinReady = false;
        _blockTransform = Rlgl.GetMatrixTransform();
        _blockView = Rlgl.GetMatrixModelview();
        _blockProjection = Rlgl.GetMatrixProjection();

        // Nearest first: the depth test then rejects hidden pixels before they are shaded. Closed shapes lose
        // their far faces before they are set up at all, and opaque pixels are written, not blended.
        CullFarFaces(true);
        Rlgl.DisableColorBlend();
        _unsent = 0;
        for (int i = 0; i < _opaqueCount; i++)
        {
            ref readonly var item = ref _opaque[i];
            int group = _groupOf[i];
            if (group == InGroup) continue; // drawn with the first of its group
            if (group >= 0) DrawGroup(group);
            else if (item.Static is { } r) DrawStatic(r, r.SharedMaterial, r.Transform.LocalToWorldMatrix, item.Level);
            else if (item.Skinned is { } s && Gpu(s, s.SharedMesh!, item.Level) is { Opaque: { } mesh } gpu) DrawSkin(s, mesh, gpu.OpaqueTriangles, item.Rows, item.Overlay ?? s.SharedMaterial);
            if (_unsent >= FlushTriangles)
            {
                GraphicsDevice.Flush();
                _unsent = 0;
            }
        }
        Array.Clear(_opaque, 0, _opaqueCount);
        Rlgl.EnableColorBlend();
        CullFarFaces(false);
        // The rasteriser fills the solid surfaces while the shadows, see-through surfaces and screens are drawn.
        GraphicsDevice.Flush();

        DrawShadows();

        if (_transparentCount > 0)
        {
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparentCount; i++)
            {
                ref readonly var item = ref _transparent[i];
                if (item.Static is { } r)
                {
                    var mat = item.Overlay ?? r.SharedMaterial;
                    bool additive = mat.Shader == "Additive";
                    if (additive && r.CustomMesh is null && DrawEffectCard(r, mat, camera)) continue;
                    if (additive) Raylib.BeginBlendMode(BlendMode.Additive);
                    DrawStatic(r, mat, r.Transform.LocalToWorldMatrix, item.Level);
                    if (additive) Raylib.EndBlendMode();
                }
                else if (item.Skinned is { } s)
                {
                    // A see-through or fading figure shows its near side only, as a solid body would.
                    var gpu = Gpu(s, s.SharedMesh!, item.Level);
                    var part = item.TransparentPart ? gpu.Transparent : gpu.Opaque;
                    bool additive = item.Overlay is { Shader: "Additive" };
                    if (additive) Raylib.BeginBlendMode(BlendMode.Additive);
                    CullFarFaces(true);
                    if (part is { } mesh)
                        DrawSkin(s, mesh, item.TransparentPart ? gpu.TransparentTriangles : gpu.OpaqueTriangles, item.Rows, item.Overlay ?? s.SharedMaterial);
                    CullFarFaces(false);
                    if (additive) Raylib.EndBlendMode();
                }
            }
            Rlgl.EnableDepthMask();
            Array.Clear(_transparent, 0, _transparentCount);
        }

        if (drawers.Count > 0)
        {
            var context = new WorldDrawContext(host, camera, view, projection, Stats);
            for (int i = 0; i < drawers.Count; i++) drawers[i].Draw(in context);
        }

        Raylib.EndMode3D();
        Rlgl.EnableBackfaceCulling();
    }

    private readonly Effects.EffectCards _cards = new();

    /// <summary>
    /// A glowing primitive of an effect is its painted picture (see <see cref="Effects.EffectCards"/>); one whose
    /// material names none is drawn as the bare primitive and counted as an effect without its picture.
    /// </summary>
    private bool DrawEffectCard(MeshRenderer r, Engine.Material mat, Camera camera)
    {
        var key = Effects.EffectCards.PictureOf(mat);
        Stats.CountEffect(key is not null);
        if (key is null) return false;
        var color = mat.EffectiveColor;
        if (color.A <= 0.001f) return true;
        var pose = camera.Transform;
        _cards.Draw(key, r.Mesh, r.Transform.LocalToWorldMatrix, color, pose.Right, pose.Up, Stats);
        return true;
    }

    /// <summary>
    /// Face culling for the primitives, all wound one way around their outward normals (see PrimitiveMeshes),
    /// which after the projection's mirror (see WorldMatrices) is GL's front-facing winding for the faces that
    /// look towards the camera: GL's back faces are the far ones.
    /// </summary>
    private void CullFarFaces(bool on)
    {
        _culling = on;
        if (on) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
    }

    private bool _culling;

    // ------------------------------------------------------------------ meshes of their own

    private readonly Dictionary<DynamicMesh, DynamicUpload> _dynamic = new();
    private readonly List<DynamicMesh> _goneDynamic = new();

    private sealed class DynamicUpload
    {
        public Mesh Mesh;
        public int Version, Vertices, Triangles;

        // The renderer that last drew it: the upload goes once that renderer is destroyed.
        public MeshRenderer Owner = null!;
    }

    /// <summary>How many meshes of their own are uploaded now.</summary>
    public int DynamicMeshCount => _dynamic.Count;

    /// <summary>
    /// Unloads the meshes of their own whose renderer is gone (a scene that makes its rippling water anew each time
    /// it loads would otherwise leave every earlier one uploaded); one drawn again is uploaded again.
    /// </summary>
    public void SweepDynamic()
    {
        foreach (var (source, upload) in _dynamic)
            if (upload.Owner.IsDestroyed) _goneDynamic.Add(source);
        foreach (var source in _goneDynamic)
        {
            Raylib.UnloadMesh(_dynamic[source].Mesh);
            _dynamic.Remove(source);
        }
        _goneDynamic.Clear();
    }

    /// <summary>
    /// The GPU copy of a mesh of its own: uploaded when first met or when its counts change, its vertices, normals
    /// and texture coordinates sent again when its version moved. None for an empty mesh or one too large to index.
    /// </summary>
    private Mesh? DynamicGpu(DynamicMesh source, MeshRenderer owner)
    {
        int vertices = source.VertexCount, triangles = source.TriangleCount;
        if (vertices == 0 || triangles == 0 || vertices > ushort.MaxValue) return null;
        if (_dynamic.TryGetValue(source, out var kept) && kept.Vertices == vertices && kept.Triangles == triangles)
        {
            kept.Owner = owner;
            if (kept.Version != source.Version)
            {
                Fill(ref kept.Mesh, source, indices: false);
                Raylib.UpdateMeshBuffer(kept.Mesh, 0, kept.Mesh.Vertices, vertices * 3 * sizeof(float), 0);
                Raylib.UpdateMeshBuffer(kept.Mesh, 1, kept.Mesh.TexCoords, vertices * 2 * sizeof(float), 0);
                Raylib.UpdateMeshBuffer(kept.Mesh, 2, kept.Mesh.Normals, vertices * 3 * sizeof(float), 0);
                kept.Version = source.Version;
            }
            return kept.Mesh;
        }
        if (kept is not null) Raylib.UnloadMesh(kept.Mesh);
        var mesh = new Mesh(vertices, triangles);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        Fill(ref mesh, source, indices: true);
        Raylib.UploadMesh(ref mesh, true);
        _dynamic[source] = new DynamicUpload { Mesh = mesh, Version = source.Version, Vertices = vertices, Triangles = triangles, Owner = owner };
        return mesh;
    }

    private static void Fill(ref Mesh mesh, DynamicMesh source, bool indices)
    {
        source.VertexSpan.CopyTo(mesh.VerticesAs<Vector3>());
        source.NormalSpan.CopyTo(mesh.NormalsAs<Vector3>());
        source.UvSpan.CopyTo(mesh.TexCoordsAs<Vector2>());
        if (!indices) return;
        var idx = mesh.IndicesAs<ushort>();
        var tri = source.TriangleSpan;
        for (int i = 0; i < tri.Length; i++) idx[i] = (ushort)tri[i];
    }

    /// <summary>Length of the longest axis of a transform: how much it enlarges a bounding sphere.</summary>
    private static float MaxAxis(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));

    private void AddTransparent(in Item item) => Add(ref _transparent, ref _transparentCount, item);

    private static void Add(ref Item[] items, ref int count, in Item item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    private static int MeshIndex(PrimitiveMesh kind, int level) => (int)kind * ScreenDetail.Levels + level;

    private Matrix4x4 _projection;
    private bool _orthographic;
    private float _viewportHeight;

    /// <summary>The screen detail level of a bounding sphere at a depth along the view, in the current pass.</summary>
    private int LevelOf(float radius, float depth) =>
        ScreenDetail.For(ScreenDetail.Pixels(in _projection, _orthographic, _viewportHeight, radius, depth));

    // Triangles drawn since the rasteriser was last sent what was drawn.
    private int _unsent;

    private void Counted(int triangles)
    {
        Stats.Add(1, triangles);
        _unsent += triangles;
    }

    private void DrawStatic(MeshRenderer r, Engine.Material mat, in Matrix4x4 world, int level)
    {
        var color = mat.EffectiveColor;
        if (color.A <= 0.001f && mat.Shader != "Additive") return;
        bool lit = mat.Shader == "Lit" || mat.Shader == "Transparent";
        // Unlit surfaces take the cheap program; should it not compile, the lit one with its light turned off.
        bool cheap = !lit && _unlitShader.IsValid;
        // A lit surface whose material names a surface texture reads it, moved by the material's texture motion.
        var surface = lit && _texShader.IsValid ? mat.GetTexture(Kelvaron.Widgets.SurfaceTextures.TextureProperty) : null;
        bool textured = Kelvaron.Widgets.SurfaceTextures.IsSurface(surface);
        var shader = cheap ? _unlitShader : textured ? _texShader : _shader;
        ref var material = ref cheap ? ref _unlitMaterial : ref textured ? ref _texMaterial : ref _material;
        if (textured)
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = SurfaceTexture(surface!);
            _texShader.SetTextureMotion(mat.GetTextureOffset(Kelvaron.Widgets.SurfaceTextures.TextureProperty), mat.GetTextureScale(Kelvaron.Widgets.SurfaceTextures.TextureProperty));
        }
        if (!lit && !cheap) _shader.SetLit(false);
        if (r.Flash > 0) shader.SetFlash(r.Flash);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = UiPainter.ToRaylib(color);
        if (r.CustomMesh is { } custom)
        {
            // A mesh of its own is an open surface: both of its sides show.
            if (DynamicGpu(custom, r) is { } gpu)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Raylib.DrawMesh(gpu, material, WorldMatrices.ToRaylib(world));
                Counted(custom.TriangleCount);
                if (_culling) Rlgl.EnableBackfaceCulling();
            }
        }
        else
        {
            DrawBlock(_meshes[MeshIndex(r.Mesh, level)], in material, textured, WorldMatrices.ToRaylib(world));
            Counted(_meshTriangles[MeshIndex(r.Mesh, level)]);
        }
        if (r.Flash > 0) shader.SetFlash(0);
        if (!lit && !cheap) _shader.SetLit(true);
    }

    /// <summary>
    /// A primitive drawn as Raylib's mesh draw draws it (the same matrices made by the same calls, the same
    /// uniforms), less what it sends for nothing: the view and projection the stage programs do not read, the
    /// default texture bound and unbound around a surface that reads none, the program and vertex buffers unbound
    /// after every block. The program is left bound, as the figures' draws leave theirs.
    /// </summary>
    private void DrawBlock(Mesh mesh, in Raylib_cs.Material material, bool textured, Matrix4x4 transform)
    {
        var shader = material.Shader;
        Rlgl.EnableShader(shader.Id);
        int diffuseAt = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (diffuseAt >= 0)
        {
            var c = material.Maps[(int)MaterialMapIndex.Albedo].Color;
            var diffuse = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            Rlgl.SetUniform(diffuseAt, &diffuse, (int)ShaderUniformDataType.Vec4, 1);
        }
        var model = Raymath.MatrixMultiply(transform, _blockTransform);
        int modelAt = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        if (modelAt >= 0) Rlgl.SetUniformMatrix(modelAt, model);
        int normalAt = shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
        if (normalAt >= 0) Rlgl.SetUniformMatrix(normalAt, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        int samplerAt = shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
        if (textured)
        {
            int slot = 0;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id);
            if (samplerAt >= 0) Rlgl.SetUniform(samplerAt, &slot, (int)ShaderUniformDataType.Int, 1);
        }
        Rlgl.EnableVertexArray(mesh.VaoId);
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, _blockView), _blockProjection);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        Rlgl.DisableVertexArray();
        if (textured)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
        }
    }

    // Raylib's matrices of the pass, read once: what its mesh draw reads at every block.
    private Matrix4x4 _blockTransform, _blockView, _blockProjection;

    // ------------------------------------------------------------------ skinned figures

    /// <summary>
    /// Pose the figure's bones into the row buffer, cull it, and draw its opaque mesh now or queue it with the
    /// transparent surfaces (a faded figure, and every figure's see-through parts).
    /// </summary>
    private void DrawOrQueue(SkinnedMeshRenderer s, in Frustum frustum, Vector3 cameraPos, Vector3 forward)
    {
        var mesh = s.SharedMesh;
        var bones = s.Bones;
        if (mesh is null || bones.Length < mesh.BoneCount) return;
        var gpu = Gpu(s, mesh, 0); // every level is uploaded when first met, in view or not
        int before = _rowCount, count = FigurePose.RowCount(mesh);
        int rows = TakeRows(count);
        var (centre, radius) = FigurePose.Write(s, _rows.AsSpan(rows, count), skipOwnMaterials: s.HasPartMaterials);
        if (s.CastsBlobShadow)
        {
            var parts = mesh.Parts;
            for (int i = 0; i < parts.Count; i++)
            {
                var part = parts[i];
                if (part.CastsBlobShadow && !s.IsBoneHidden(part.Bone)) AddShadow(bones[part.Bone].LocalToWorldMatrix, part.Mesh, in frustum);
            }
        }
        if (radius <= 0 || !frustum.Intersects(centre, radius))
        {
            _rowCount = before; // culled: its rows are not kept
            return;
        }

        var mat = s.SharedMaterial;
        float depth = Vector3.Dot(centre - cameraPos, forward);
        int level = LevelOf(radius, depth);
        gpu = Gpu(s, mesh, level);
        if (gpu.Opaque is not null)
        {
            if (mat.IsTransparent) AddTransparent(new Item(null, s, rows, false, Math.Max(mat.RenderQueue, TransparentQueue), depth, level, Order: s.SortingOrder,
                Layer: SortingLayers.IndexOf(s.SortingLayerName)));
            else Add(ref _opaque, ref _opaqueCount, new Item(null, s, rows, false, mat.RenderQueue, depth, level));
        }
        if (gpu.Transparent is not null) AddTransparent(new Item(null, s, rows, true, Math.Max(mat.RenderQueue, TransparentQueue), depth, level));
        if (gpu.Opaque is null) return;
        var extra = s.ExtraMaterials;
        if (extra.Count > 0)
        {
            int shell = InflatedCopy(rows, count);
            for (int e = 0; e < extra.Count; e++)
            {
                int queue = Math.Max(extra[e].RenderQueue, TransparentQueue);
                AddTransparent(new Item(null, s, shell, false, queue, depth, level, extra[e]));
                if (gpu.Transparent is not null) AddTransparent(new Item(null, s, shell, true, queue, depth, level, extra[e]));
            }
        }
        if (s.HasPartMaterials) QueueOwnMaterialParts(s, mesh, depth, level);
    }

    /// <summary>Room for <paramref name="count"/> rows of one pose, starting where the bone buffer can bind a range.</summary>
    private int TakeRows(int count)
    {
        int align = _bones.RowAlignment;
        int at = (_rowCount + align - 1) / align * align;
        if (at + count > _rows.Length) Array.Resize(ref _rows, Math.Max(_rows.Length * 2, at + count));
        _rowCount = at + count;
        return at;
    }

    /// <summary>How much larger a stacked material's shell is than the parts it covers.</summary>
    private const float ShellScale = 1.04f;

    /// <summary>
    /// A copy of a pose with every part a little larger about its own bone, so that a material stacked over the
    /// figure draws as a shell just outside it rather than fighting the surface for the same depth.
    /// </summary>
    private int InflatedCopy(int rows, int count)
    {
        int at = TakeRows(count);
        for (int i = 0; i < count; i++)
        {
            var r = _rows[rows + i];
            _rows[at + i] = new Vector4(r.X * ShellScale, r.Y * ShellScale, r.Z * ShellScale, r.W);
        }
        return at;
    }

    /// <summary>Each part that draws with a material of its own (a glowing weapon): posed alone, drawn with that material.</summary>
    private void QueueOwnMaterialParts(SkinnedMeshRenderer s, SkinnedMesh mesh, float depth, int level)
    {
        int count = FigurePose.RowCount(mesh);
        for (int b = 0; b < mesh.BoneCount; b++)
        {
            if (s.PartMaterialOf(b) is not { } own || s.IsBoneHidden(b)) continue;
            int rows = TakeRows(count);
            FigurePose.Write(s, _rows.AsSpan(rows, count), onlyBone: b);
            var item = new Item(null, s, rows, false, own.IsTransparent ? Math.Max(own.RenderQueue, TransparentQueue) : own.RenderQueue, depth, level, own);
            if (own.IsTransparent) AddTransparent(item);
            else Add(ref _opaque, ref _opaqueCount, item);
        }
    }

    private void DrawSkin(SkinnedMeshRenderer s, Mesh mesh, int triangles, int rows, Engine.Material material)
    {
        var color = material.EffectiveColor;
        if (color.A <= 0.001f) return;
        _bones.Bind(rows);
        if (s.Flash > 0) _skinShader.SetFlash(s.Flash);
        // A stacked or swapped material shows its own colour over the figure's parts.
        bool paint = !ReferenceEquals(material, s.SharedMaterial);
        if (paint) _skinShader.SetPaint(1f);
        // What Raylib's mesh draw would send, less what every figure of the pass shares: the program stays bound
        // from one figure to the next, its view-projection is set once a pass (a figure's model matrix is the
        // identity: its bones place it), and the colour is sent only when it changes.
        BindSkinProgram(Diffuse(color));
        SetStride(0);
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        Rlgl.DisableVertexArray();
        Counted(triangles);
        if (s.Flash > 0) _skinShader.SetFlash(0);
        if (paint) _skinShader.SetPaint(0f);
    }

    /// <summary>Bind the skinned program with the pass's view-projection, and send the colour when it changed.</summary>
    private void BindSkinProgram(Vector4 diffuse)
    {
        Rlgl.EnableShader(_skinShader.Shader.Id);
        if (!_skinReady)
        {
            _skinReady = true;
            Rlgl.SetUniformMatrix(_skinShader.Shader.Locs[(int)ShaderLocationIndex.MatrixMvp], _skinMvp);
            _skinColour = new Vector4(-1);
            _skinStride = -1;
        }
        int diffuseAt = _skinShader.Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (diffuse != _skinColour && diffuseAt >= 0)
        {
            _skinColour = diffuse;
            Rlgl.SetUniform(diffuseAt, &diffuse, (int)ShaderUniformDataType.Vec4, 1);
        }
    }

    private void SetStride(int rows)
    {
        if (rows == _skinStride || _skinShader.BoneStrideLocation < 0) return;
        _skinStride = rows;
        Rlgl.SetUniform(_skinShader.BoneStrideLocation, &rows, (int)ShaderUniformDataType.Int, 1);
    }

    private int _skinStride;

    // ------------------------------------------------------------------ figures of one kind in one draw

    /// <summary>An opaque item drawn with the first of its group.</summary>
    private const int InGroup = -2;

    // Per opaque item: the group it leads, InGroup, or -1 (drawn by itself).
    private int[] _groupOf = new int[256];
    private Group[] _groups = new Group[16];
    private int _groupCount;
    private int[] _members = new int[256];
    private readonly Dictionary<(uint Vao, Vector4 Colour), int> _openGroup = new();

    private record struct Group(Mesh Mesh, int Triangles, Vector4 Colour, int Stride, int FirstRow, int Count);

    private static Vector4 Diffuse(EColor color)
    {
        var c = UiPainter.ToRaylib(color);
        return new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
    }

    /// <summary>
    /// Gather the opaque pass's plain figures (their own material, no flash) by mesh and colour: each group draws
    /// in one call, its figures' poses copied one after another (nearest first, as the pass orders them) into rows
    /// of their own, as many a call as the bone block holds. The depth test keeps the picture what figure-by-figure
    /// drawing makes it.
    /// </summary>
    private void GroupFigures()
    {
        if (_groupOf.Length < _opaqueCount) _groupOf = new int[Math.Max(_opaqueCount, _groupOf.Length * 2)];
        if (_members.Length < _opaqueCount) _members = new int[Math.Max(_opaqueCount, _members.Length * 2)];
        _groupCount = 0;
        _openGroup.Clear();
        int memberCount = 0;
        // First the members of each (mesh, colour) in pass order, then one group per block's worth of them.
        for (int i = 0; i < _opaqueCount; i++)
        {
            _groupOf[i] = -1;
            ref readonly var item = ref _opaque[i];
            if (item.Skinned is not { } s || item.Overlay is not null || s.Flash > 0) continue;
            var color = s.SharedMaterial.EffectiveColor;
            if (color.A <= 0.001f || Gpu(s, s.SharedMesh!, item.Level) is not { Opaque: { } mesh }) continue;
            _members[memberCount++] = i;
        }
        // Each member joins the open group of its mesh and colour while the bone block has room for it.
        if (_memberGroup.Length < memberCount) _memberGroup = new int[Math.Max(memberCount, _memberGroup.Length * 2)];
        for (int m = 0; m < memberCount; m++)
        {
            int i = _members[m];
            var s = _opaque[i].Skinned!;
            var gpu = Gpu(s, s.SharedMesh!, _opaque[i].Level);
            var mesh = gpu.Opaque!.Value;
            var diffuse = Diffuse(s.SharedMaterial.EffectiveColor);
            int stride = FigurePose.RowCount(s.SharedMesh!);
            var key = (mesh.VaoId, diffuse);
            if (_openGroup.TryGetValue(key, out int g) && (_groups[g].Count + 1) * stride <= BoneBuffer.BlockRows)
            {
                _groups[g].Count++;
                _groupOf[i] = InGroup;
            }
            else
            {
                if (_groupCount == _groups.Length) Array.Resize(ref _groups, _groups.Length * 2);
                g = _groupCount++;
                _groups[g] = new Group(mesh, gpu.OpaqueTriangles, diffuse, stride, 0, 1);
                _openGroup[key] = g;
                _groupOf[i] = g;
            }
            _memberGroup[m] = g;
        }
        // Then each group's rows, one pose after another in pass order.
        for (int g = 0; g < _groupCount; g++)
        {
            ref var group = ref _groups[g];
            group.FirstRow = TakeRows(group.Stride * group.Count);
            group.Count = 0;
        }
        for (int m = 0; m < memberCount; m++)
        {
            ref var group = ref _groups[_memberGroup[m]];
            Array.Copy(_rows, _opaque[_members[m]].Rows, _rows, group.FirstRow + group.Count * group.Stride, group.Stride);
            group.Count++;
        }
    }

    private int[] _memberGroup = new int[256];

    private void DrawGroup(int g)
    {
        ref readonly var group = ref _groups[g];
        _bones.Bind(group.FirstRow);
        BindSkinProgram(group.Colour);
        SetStride(group.Count > 1 ? group.Stride : 0);
        Rlgl.EnableVertexArray(group.Mesh.VaoId);
        if (group.Count > 1) Rlgl.DrawVertexArrayElementsInstanced(0, group.Mesh.TriangleCount * 3, null, group.Count);
        else Rlgl.DrawVertexArrayElements(0, group.Mesh.TriangleCount * 3, null);
        Rlgl.DisableVertexArray();
        Stats.Add(1, (long)group.Triangles * group.Count);
        _unsent += group.Triangles * group.Count;
    }

    // The skinned program's per-pass uniforms: set with the pass's first figure.
    private bool _skinReady;
    private Matrix4x4 _skinMvp;
    private Vector4 _skinColour;

    /// <summary>
    /// A figure's meshes at a level. Every level is uploaded when the figure is first met, in view or not, so
    /// entering the view or changing level costs nothing.
    /// </summary>
    private SkinGpu Gpu(SkinnedMeshRenderer figure, SkinnedMesh mesh, int level)
    {
        for (int i = 0; i < _skinKeys.Count; i += ScreenDetail.Levels)
        {
            if (ReferenceEquals(_skinKeys[i], mesh)) return _skins[i + level];
        }
        // The bones' places in the figure, as first met, tell how large each part stands for the small levels.
        var place = BonePlaces(figure, mesh);
        for (int l = 0; l < ScreenDetail.Levels; l++)
        {
            var (opaque, transparent) = SkinnedMeshes.Build(mesh, l, place);
            _skinKeys.Add(mesh);
            _skins.Add(new SkinGpu(
                opaque.TriangleCount > 0 ? Upload(opaque) : null, opaque.TriangleCount,
                transparent.TriangleCount > 0 ? Upload(transparent) : null, transparent.TriangleCount));
        }
        return _skins[^(ScreenDetail.Levels - level)];
    }

    /// <summary>Each bone's matrix relative to the figure's own object, or null when the figure has no usable scale.</summary>
    private static Func<int, Matrix4x4>? BonePlaces(SkinnedMeshRenderer figure, SkinnedMesh mesh)
    {
        if (!Matrix4x4.Invert(figure.Transform.LocalToWorldMatrix, out var toFigure)) return null;
        var bones = figure.Bones;
        var places = new Matrix4x4[mesh.BoneCount];
        for (int b = 0; b < places.Length; b++) places[b] = b < bones.Length ? bones[b].LocalToWorldMatrix * toFigure : Matrix4x4.Identity;
        return b => (uint)b < (uint)places.Length ? places[b] : Matrix4x4.Identity;
    }

    private readonly record struct SkinGpu(Mesh? Opaque, int OpaqueTriangles, Mesh? Transparent, int TransparentTriangles);

    // ------------------------------------------------------------------ blob shadows

    /// <summary>A soft dark disc on the ground under a surface that asks for one, fading with its height.</summary>
    private void AddShadow(in Matrix4x4 m, PrimitiveMesh mesh, in Frustum frustum)
    {
        var pos = m.Translation;
        float width = Math.Max(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
        float halfHeight = new Vector3(m.M21, m.M22, m.M23).Length() * (mesh is PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder or PrimitiveMesh.Cone ? 1f : 0.5f);
        float lift = Math.Max(0, pos.Y - halfHeight - GroundHeight);
        float fade = Math.Clamp(1f - lift / 3f, 0.25f, 1f);
        float size = width * 1.35f * (0.8f + 0.2f * fade);
        var at = new Vector3(pos.X, GroundHeight + 0.015f, pos.Z);
        if (!frustum.Intersects(at, size)) return;
        if (_shadowCount == _shadows.Length) Array.Resize(ref _shadows, _shadows.Length * 2);
        _shadows[_shadowCount++] = new Shadow(at, size * 0.5f, size * 0.375f, (byte)(150 * fade));
    }

    /// <summary>All blob shadows of the pass as one batch of quads, over the opaque surfaces, without writing depth.</summary>
    private void DrawShadows()
    {
        if (_shadowCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_blob.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < _shadowCount; i++)
        {
            ref readonly var s = ref _shadows[i];
            Rlgl.Color4ub(0, 0, 0, s.Alpha);
            Rlgl.TexCoord2f(0, 1);
            Rlgl.Vertex3f(s.At.X - s.HalfX, s.At.Y, s.At.Z - s.HalfZ);
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(s.At.X - s.HalfX, s.At.Y, s.At.Z + s.HalfZ);
            Rlgl.TexCoord2f(1, 0);
            Rlgl.Vertex3f(s.At.X + s.HalfX, s.At.Y, s.At.Z + s.HalfZ);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex3f(s.At.X + s.HalfX, s.At.Y, s.At.Z - s.HalfZ);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Stats.Add(1, 2L * _shadowCount);
    }

    private readonly record struct Shadow(Vector3 At, float HalfX, float HalfZ, byte Alpha);

    private static Texture2D MakeBlobTexture()
    {
        const int size = 64;
        var img = new ImageRgba(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - d, 0f, 1f);
                img.Set(x, y, new EColor(1, 1, 1, a * a * (3 - 2 * a)));
            }
        }
        return TextureCache.Upload(img);
    }

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.Positions.Count, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        bool skinned = data.Colors.Count == data.Positions.Count && data.Skin.Count == data.Positions.Count && data.Positions.Count > 0;
        if (skinned)
        {
            mesh.AllocColors();
            mesh.AllocTexCoords2();
        }
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < data.Positions.Count; i++)
        {
            v[i] = data.Positions[i];
            n[i] = data.Normals[i];
            t[i] = data.Uvs[i];
        }
        if (skinned)
        {
            var c = mesh.ColorsAs<Raylib_cs.Color>();
            var t2 = mesh.TexCoords2As<Vector2>();
            for (int i = 0; i < data.Positions.Count; i++)
            {
                c[i] = UiPainter.ToRaylib(data.Colors[i]);
                t2[i] = data.Skin[i];
            }
        }
        for (int i = 0; i < data.Indices.Count; i++) idx[i] = data.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        _cards.Dispose();
        for (int i = 0; i < _meshes.Length; i++)
        {
            // A mesh another level shares is unloaded once, with the level that made it.
            if (i % ScreenDetail.Levels == 0 || _meshes[i].VaoId != _meshes[i - 1].VaoId) Raylib.UnloadMesh(_meshes[i]);
        }
        foreach (var skin in _skins)
        {
            if (skin.Opaque is { } o) Raylib.UnloadMesh(o);
            if (skin.Transparent is { } t) Raylib.UnloadMesh(t);
        }
        _skins.Clear();
        _skinKeys.Clear();
        foreach (var upload in _dynamic.Values) Raylib.UnloadMesh(upload.Mesh);
        _dynamic.Clear();
        Raylib.UnloadTexture(_blob);
        foreach (var t in _surfaces.Values) Raylib.UnloadTexture(t);
        _surfaces.Clear();
        _skinShader.Dispose();
        _bones.Dispose();
        _unlitShader.Dispose();
        _texShader.Dispose();
    }

    /// <summary>A surface of the transparent pass: a mesh renderer, or a figure's opaque or see-through mesh.</summary>
    /// <remarks>An item with an <c>Overlay</c> draws its surface again with that stacked material, over the surface itself.</remarks>
    private readonly record struct Item(MeshRenderer? Static, SkinnedMeshRenderer? Skinned, int Rows, bool TransparentPart, int Queue, float Depth, int Level,
        Engine.Material? Overlay = null, int Order = 0, int Layer = SortingLayers.DefaultIndex);

    /// <summary>
    /// Render queue ascending, then sorting layer and order ascending, then farthest first (back to front) or nearest first. An insertion sort: the order
    /// barely changes frame to frame, and no comparer is boxed.
    /// </summary>
    private static void Sort(Item[] items, int count, bool backToFront)
    {
        for (int i = 1; i < count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && Before(item, items[j], backToFront))
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private static bool Before(in Item a, in Item b, bool backToFront) =>
        a.Queue != b.Queue ? a.Queue < b.Queue
        : a.Layer != b.Layer || a.Order != b.Order ? SortingLayers.DrawsBefore(a.Layer, a.Order, b.Layer, b.Order)
        : backToFront ? a.Depth > b.Depth : a.Depth < b.Depth;
}
