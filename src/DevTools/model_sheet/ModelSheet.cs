using System.Globalization;
using System.Numerics;
using Kelvaron.Engine;
using KV.Content.Characters;
using Kelvaron.Engine.Rendering;
using KV.Core.Resources;

namespace KV.Dev;

/// <summary>
/// The model sheet for review: every shipped character standing in its idle pose on each stage's backdrop, a few
/// to a picture, saved by the window as "{stage}-{page}.png" in the sheet's folder, with "index.txt" naming who
/// stands on which picture, left to right, and "{stage}.png" holding all of a stage's pictures at half size, three
/// to a row. It steps by frames and quits the game when the last picture is saved.
/// </summary>
public sealed class ModelSheet
{
    public const string SceneName = "ModelSheet";
    public const string IndexName = "index.txt";

    /// <summary>Characters on one picture, and the room each stands in.</summary>
    public const int PerPage = 4;
    public const float Spacing = 2.6f;

    /// <summary>Frames a picture waits for its figures to settle into their idle clip before it is taken.</summary>
    public const int SettleFrames = 24;

    /// <summary>The stages of the shipped maps: a name for the pictures and the terrain template that paints it.</summary>
    public static readonly IReadOnlyList<(string Name, string Terrain)> Stages =
    [
        ("forest", "Maps/Map1/Terrain/Forest"),
        ("sunkenruins", "Maps/Map2/Terrain/SunkenRuins"),
        ("ember", "Maps/Map3/Terrain/Ember"),
        ("ruins", "Maps/Map400/Terrain/Ruins"),
        ("arena", "Maps/Map100/Terrain/Arena"),
        ("altar", "Maps/Map301/Terrain/Altar"),
        ("tower", "Maps/Map200/Terrain/Tower"),
    ];

    /// <summary>The shipped characters by picture: <see cref="PerPage"/> to a page, in the model registry's order.</summary>
    public static IReadOnlyList<IReadOnlyList<CharacterRigSpec>> Pages(IReadOnlyList<CharacterRigSpec> catalog) =>
        catalog.Chunk(PerPage).Select(p => (IReadOnlyList<CharacterRigSpec>)p).ToList();

    public static string PictureName(string stage, int page) => string.Create(CultureInfo.InvariantCulture, $"{stage}-{page + 1}.png");

    /// <summary>The picture of all of a stage's pages.</summary>
    public static string ContactName(string stage) => stage + ".png";

    /// <summary>Pages a row of a stage's contact picture.</summary>
    public const int ContactColumns = 3;

    /// <summary>One line a picture: "forest-1.png: Vodire (1_1), Vezivi (2_1), ...".</summary>
    public static IReadOnlyList<string> IndexLines(IReadOnlyList<CharacterRigSpec> catalog)
    {
        var pages = Pages(catalog);
        var lines = new List<string>();
        foreach (var (stage, _) in Stages)
            for (int p = 0; p < pages.Count; p++)
                lines.Add(PictureName(stage, p) + ": " + string.Join(", ", pages[p].Select(s => $"{s.DisplayName} ({s.Group}_{s.Index})")));
        return lines;
    }

    private sealed class State
    {
        public ModelSheet? Sheet;
        public string? Folder;
    }

    /// <summary>The sheet of the running engine, or null.</summary>
    public static ModelSheet? Current => PerHost<State>.Get().Sheet;

    /// <summary>Where the next sheet scene writes its pictures; set before the scene loads.</summary>
    public static void Prepare(string folder) => PerHost<State>.Get().Folder = Path.GetFullPath(folder);

    /// <summary>The path of the picture the window should save this frame, or null.</summary>
    public string? PendingShot { get; private set; }

    public bool Finished { get; private set; }

    /// <summary>The window saved the pending picture; <paramref name="frame"/> is what it showed, for the stage's contact picture.</summary>
    public void ShotTaken(ImageRgba? frame)
    {
        PendingShot = null;
        _taken++;
        if (frame is not null) _frames.Add(frame);
    }

    private readonly List<ImageRgba> _frames = new();

    private readonly EngineHost _host;
    private readonly string _folder;
    private readonly IEnumerator<bool> _steps;
    private int _taken;

    private ModelSheet(EngineHost host, string folder)
    {
        _host = host;
        _folder = folder;
        _steps = Walk().GetEnumerator();
    }

    [SceneBuilder(SceneName, developerOnly: true)]
    public static void Build(Scene scene)
    {
        var host = EngineHost.RequireCurrent();
        var state = PerHost<State>.Get();
        var folder = state.Folder ?? Path.GetFullPath("model-sheet");
        Directory.CreateDirectory(folder);
        host.Time.CaptureFrameRate = 60;
        KV.Content.Templates.GameTemplates.Install(host);
        CharacterModels.Install(host.Resources);
        var sheet = new ModelSheet(host, folder);
        state.Sheet = sheet;
        host.InputPhase += sheet.Step;
        Log.Info("Model sheet started: pictures in " + folder);
    }

    private void Step()
    {
        if (Finished || PendingShot is not null) return;
        if (!_steps.MoveNext()) Finished = true;
    }

    private IEnumerable<bool> Walk()
    {
        var catalog = CharacterModels.Catalog;
        var pages = Pages(catalog);
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 34f;
        cam.BackgroundColor = new Color(0.1f, 0.12f, 0.16f);
        int wanted = 0;
        foreach (var (stage, terrainPath) in Stages)
        {
            var root = new GameObject("Sheet_" + stage);
            var terrain = _host.Resources.Instantiate(terrainPath, root.Transform);
            if (terrain is null) Log.Error("Model sheet: no stage at " + terrainPath);
            for (int i = 0; i < catalog.Count; i++)
            {
                var model = _host.Resources.Instantiate(CharacterModels.PathOf(catalog[i]), root.Transform);
                if (model is null)
                {
                    Log.Error("Model sheet: no model at " + CharacterModels.PathOf(catalog[i]));
                    continue;
                }
                model.Transform.Position = new Vector3(Place(i), 0f, 0f);
            }
            for (int p = 0; p < pages.Count; p++)
            {
                float centre = (Place(p * PerPage) + Place(p * PerPage + PerPage - 1)) / 2f;
                camera.Transform.Position = new Vector3(centre, 2.5f, -11.5f);
                for (int f = 0; f < SettleFrames; f++) yield return true;
                PendingShot = Path.Combine(_folder, PictureName(stage, p));
                wanted++;
                yield return true;
            }
            EngineObject.Destroy(root);
            if (_frames.Count > 0) File.WriteAllBytes(Path.Combine(_folder, ContactName(stage)), PngWriter.Encode(Contact(_frames, ContactColumns)));
            _frames.Clear();
            yield return true;
        }
        File.WriteAllLines(Path.Combine(_folder, IndexName), IndexLines(catalog));
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Model sheet: {catalog.Count} characters on {Stages.Count} stages, {_taken} of {wanted} pictures in {_folder}"));
        _host.Quit();
    }

    /// <summary>Pictures at half size in rows of <paramref name="columns"/> (each half-size pixel the mean of its four).</summary>
    public static ImageRgba Contact(IReadOnlyList<ImageRgba> pictures, int columns)
    {
        int w = pictures.Max(p => p.Width) / 2, h = pictures.Max(p => p.Height) / 2;
        int rows = (pictures.Count + columns - 1) / columns;
        var sheet = new ImageRgba(Math.Min(columns, pictures.Count) * w, rows * h);
        for (int i = 0; i < pictures.Count; i++)
        {
            var p = pictures[i];
            int ox = i % columns * w, oy = i / columns * h;
            for (int y = 0; y < p.Height / 2; y++)
                for (int x = 0; x < p.Width / 2; x++)
                {
                    int to = ((oy + y) * sheet.Width + ox + x) * 4;
                    for (int c = 0; c < 4; c++)
                    {
                        int a = ((2 * y) * p.Width + 2 * x) * 4 + c, b = ((2 * y + 1) * p.Width + 2 * x) * 4 + c;
                        sheet.Pixels[to + c] = (byte)((p.Pixels[a] + p.Pixels[a + 4] + p.Pixels[b] + p.Pixels[b + 4] + 2) / 4);
                    }
                }
        }
        return sheet;
    }

    /// <summary>Where the character at <paramref name="index"/> of the registry stands along the stage.</summary>
    public static float Place(int index) => -3f + index * Spacing;
}
