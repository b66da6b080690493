using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using Kelvaron.Widgets;
using KV.Core.Resources;

namespace KV.Dev;

/// <summary>
/// The icon sheet for review: every icon the game names painted as one PNG named after it, and a contact sheet of
/// them all, with how many pictures differ from every other.
/// </summary>
public static class IconSheet
{
    public const string ContactSheetName = "_contact-sheet.png";

    public sealed record Result(int Count, int Distinct, IReadOnlyList<string> Shared)
    {
        public double DistinctShare => Count == 0 ? 1 : (double)Distinct / Count;

        public string Summary() => $"Icon sheet: {Count} icons, {Distinct} differ from every other ({DistinctShare:P1})";
    }

    /// <summary>Paint the named icons into <paramref name="folder"/> (made if missing).</summary>
    public static Result Write(string folder, IReadOnlyList<string> names, int size = IconPainter.DefaultSize)
    {
        Directory.CreateDirectory(folder);
        var pictures = new List<ImageRgba>(names.Count);
        foreach (var name in names)
        {
            var image = IconPainter.Paint(name, size);
            pictures.Add(image);
            File.WriteAllBytes(Path.Combine(folder, name + ".png"), PngWriter.Encode(image));
        }
        File.WriteAllBytes(Path.Combine(folder, ContactSheetName), PngWriter.Encode(ContactSheet(pictures, size)));
        return Compare(names, pictures);
    }

    public const string PictureFolder = "pictures";

    /// <summary>
    /// The game's own icon names, painted into <paramref name="folder"/>; its painted pictures (backdrops, maps,
    /// banners, tutorial steps) go into the "pictures" folder beside them, each named after its key.
    /// </summary>
    public static Result WriteAll(string folder, string contentDirectory)
    {
        var result = Write(folder, IconCatalog.Names(contentDirectory));
        var pictures = Path.Combine(folder, PictureFolder);
        Directory.CreateDirectory(pictures);
        foreach (var key in IconCatalog.PictureNames(contentDirectory))
            File.WriteAllBytes(Path.Combine(pictures, key.Replace('/', '_') + ".png"), PngWriter.Encode(PicturePainter.Paint(key)));
        return result;
    }

    /// <summary>How many pictures differ from every other, and the names whose picture another one shares.</summary>
    public static Result Compare(IReadOnlyList<string> names, IReadOnlyList<ImageRgba> pictures)
    {
        var byPixels = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        for (int i = 0; i < pictures.Count; i++)
        {
            var key = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(pictures[i].Pixels));
            if (!byPixels.TryGetValue(key, out var list)) byPixels[key] = list = new List<string>();
            list.Add(names[i]);
        }
        var shared = byPixels.Values.Where(l => l.Count > 1).SelectMany(l => l).OrderBy(n => n, StringComparer.Ordinal).ToList();
        return new Result(pictures.Count, pictures.Count - shared.Count, shared);
    }

    /// <summary>All pictures in rows on a dark ground, a checker of two greys under each so see-through parts show.</summary>
    public static ImageRgba ContactSheet(IReadOnlyList<ImageRgba> pictures, int size)
    {
        int columns = Math.Max(1, (int)Math.Ceiling(Math.Sqrt(pictures.Count * 16.0 / 9.0)));
        int rows = Math.Max(1, (pictures.Count + columns - 1) / columns);
        int cell = size + 8;
        var sheet = new ImageRgba(columns * cell, rows * cell);
        var ground = new Color(0.10f, 0.11f, 0.14f);
        for (int y = 0; y < sheet.Height; y++)
            for (int x = 0; x < sheet.Width; x++) sheet.Set(x, y, ground);
        for (int i = 0; i < pictures.Count; i++)
        {
            int ox = i % columns * cell + 4, oy = i / columns * cell + 4;
            var p = pictures[i];
            for (int y = 0; y < p.Height && y < size; y++)
            {
                for (int x = 0; x < p.Width && x < size; x++)
                {
                    var under = ((x / 8 + y / 8) & 1) == 0 ? new Color(0.22f, 0.23f, 0.27f) : new Color(0.17f, 0.18f, 0.22f);
                    var c = p.Get(x, y);
                    sheet.Set(ox + x, oy + y, Color.Lerp(under, c with { A = 1f }, c.A));
                }
            }
        }
        return sheet;
    }
}
