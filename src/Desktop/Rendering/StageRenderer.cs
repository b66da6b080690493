using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using Raylib_cs;
using EColor = Kelvaron.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Kelvaron.Desktop.Rendering;

/// <summary>
/// The world pass of one camera: opaque meshes with the stage shader, blob shadows, transparent and additive
/// meshes back to front, then the registered world drawers.
/// </summary>
public sealed unsafe class StageRenderer : IDisposable
{
    /// <summary>Materials at or above this render queue draw in the transparent pass.</summary>
    public const int TransparentQueue = 2500;

    private readonly StageShader _shader;
    private readonly Mesh[] _meshes;
    private readonly int[] _meshTriangles;
    private readonly Texture2D _blob;
    private Raylib_cs.Material _material;
    private Item[] _transparent = new Item[64];
    private int _transparentCount;

    public StageRenderer(StageShader shader)
    {
        _shader = shader;
        var kinds = Enum.GetValues<PrimitiveMesh>();
        _meshes = new Mesh[kinds.Length];
        _meshTriangles = new int[kinds.Length];
        foreach (var kind in kinds)
        {
            var data = PrimitiveMeshes.Build(kind);
            _meshes[(int)kind] = Upload(data);
            _meshTriangles[(int)kind] = data.Indices.Count / 3;
        }
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader.Shader;
        _blob = MakeBlobTexture();
    }

    /// <summary>Where the pass counts its draw calls and triangles.</summary>
    public RenderStats Stats { get; set; } = new();

    /// <summary>Height of the ground that blob shadows lie on.</summary>
    public float GroundHeight { get; set; }

    public void Draw(EngineHost host, Camera camera, List<MeshRenderer> renderers, List<IWorldDrawer> drawers, float aspect)
    {
        var view = WorldMatrices.View(camera);
        var projection = WorldMatrices.Projection(camera, aspect);
        var cameraPos = camera.Transform.Position;
        var bg = camera.BackgroundColor;
        _shader.SetCamera(cameraPos, new Vector3(bg.R, bg.G, bg.B));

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

        _transparentCount = 0;
        var forward = camera.Transform.Forward;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!camera.Draws(r.GameObject.Layer)) continue;
            var mat = r.SharedMaterial;
            if (IsTransparent(mat))
            {
                if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
                float depth = Vector3.Dot(r.Transform.Position - cameraPos, forward);
                _transparent[_transparentCount++] = new Item(r, mat.RenderQueue, depth);
                continue;
            }
            DrawRenderer(r, mat);
        }

        DrawShadows(camera, renderers);

        if (_transparentCount > 0)
        {
            SortBackToFront(_transparent, _transparentCount);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparentCount; i++)
            {
                var r = _transparent[i].Renderer;
                var mat = r.SharedMaterial;
                bool additive = mat.Shader == "Additive";
                if (additive) Raylib.BeginBlendMode(BlendMode.Additive);
                DrawRenderer(r, mat);
                if (additive) Raylib.EndBlendMode();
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

    private static bool IsTransparent(Engine.Material mat) =>
        mat.RenderQueue >= TransparentQueue || mat.Shader == "Transparent" || mat.Shader == "Additive";

    private void DrawRenderer(MeshRenderer r, Engine.Material mat)
    {
        var color = mat.Color;
        if (mat.HasProperty("_Alpha")) color = color with { A = color.A * mat.GetFloat("_Alpha") };
        if (color.A <= 0.001f && mat.Shader != "Additive") return;
        bool lit = mat.Shader == "Lit" || mat.Shader == "Transparent";
        if (!lit) _shader.SetLit(false);
        if (r.Flash > 0) _shader.SetFlash(r.Flash);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = UiPainter.ToRaylib(color);
        Raylib.DrawMesh(_meshes[(int)r.Mesh], _material, WorldMatrices.ToRaylib(r.Transform.LocalToWorldMatrix));
        Stats.Add(1, _meshTriangles[(int)r.Mesh]);
        if (r.Flash > 0) _shader.SetFlash(0);
        if (!lit) _shader.SetLit(true);
    }

    /// <summary>A soft dark disc on the ground under each renderer that asks for one, fading with height.</summary>
    private void DrawShadows(Camera camera, List<MeshRenderer> renderers)
    {
        bool any = false;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastsBlobShadow || !camera.Draws(r.GameObject.Layer)) continue;
            if (!any)
            {
                any = true;
                Rlgl.DisableDepthMask();
                _shader.SetLit(false);
                _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _blob;
            }
            var m = r.Transform.LocalToWorldMatrix;
            var pos = m.Translation;
            float width = Math.Max(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
            float halfHeight = new Vector3(m.M21, m.M22, m.M23).Length() * (r.Mesh is PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder ? 1f : 0.5f);
            float lift = Math.Max(0, pos.Y - halfHeight - GroundHeight);
            float fade = Math.Clamp(1f - lift / 3f, 0.25f, 1f);
            float size = width * 1.35f * (0.8f + 0.2f * fade);
            var world = Matrix4x4.CreateScale(size, 1, size * 0.75f) * Matrix4x4.CreateTranslation(pos.X, GroundHeight + 0.015f, pos.Z);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = new RColor(0, 0, 0, (int)(150 * fade));
            Raylib.DrawMesh(_meshes[(int)PrimitiveMesh.Plane], _material, WorldMatrices.ToRaylib(world));
            Stats.Add(1, 2);
        }
        if (!any) return;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _shader.SetLit(true);
        Rlgl.EnableDepthMask();
    }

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
        var mesh = new Mesh(data.Positions.Count, data.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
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
        for (int i = 0; i < data.Indices.Count; i++) idx[i] = data.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        Raylib.UnloadTexture(_blob);
    }

    private readonly record struct Item(MeshRenderer Renderer, int Queue, float Depth);

    /// <summary>Render queue ascending, then farthest first. An insertion sort: small lists, no comparer boxed.</summary>
    private static void SortBackToFront(Item[] items, int count)
    {
        for (int i = 1; i < count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && Before(item, items[j]))
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private static bool Before(in Item a, in Item b) => a.Queue != b.Queue ? a.Queue < b.Queue : a.Depth > b.Depth;
}
