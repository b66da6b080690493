namespace Kelvaron.Desktop.Tests;

/// <summary>The model sheet in the real window: every character on each stage, each picture a real frame.</summary>
public class ModelSheetWindowTests
{
    [SkippableFact]
    public void The_model_sheet_saves_each_stage_s_pictures_and_names_every_character_on_them()
    {
        Display.Require();
        using var dir = new TempDir();
        var sheet = dir.File("sheet");
        var (code, output) = Executable.RunFor(TimeSpan.FromMinutes(4), "--developer", "--model-sheet", sheet, "--data-dir", dir.Path);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        var pages = KV.Dev.ModelSheet.Pages(KV.Content.Characters.CharacterModels.Catalog).Count;
        int pictures = pages * KV.Dev.ModelSheet.Stages.Count;
        Assert.Contains($"Model sheet: {KV.Content.Characters.CharacterModels.Catalog.Count} characters on {KV.Dev.ModelSheet.Stages.Count} stages, {pictures} of {pictures} pictures", output);
        Assert.DoesNotContain("[Error]", output);
        var index = File.ReadAllLines(Path.Combine(sheet, KV.Dev.ModelSheet.IndexName));
        Assert.Equal(pictures, index.Length);
        var seen = new HashSet<string>();
        foreach (var line in index)
        {
            var bytes = File.ReadAllBytes(Path.Combine(sheet, line[..line.IndexOf(':')]));
            var image = Png.Decode(bytes);
            Assert.Equal((1280, 720), (image.Width, image.Height));
            Assert.True(Png.DistinctColours(image) >= 64, line);
            // Each picture shows its own figures on its own stage: no two are the same frame.
            Assert.True(seen.Add(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(image.Pixels))), line);
        }
        // Each stage's pictures together at half size, three to a row.
        int rows = (pages + KV.Dev.ModelSheet.ContactColumns - 1) / KV.Dev.ModelSheet.ContactColumns;
        foreach (var (stage, _) in KV.Dev.ModelSheet.Stages)
        {
            var contact = Png.Decode(File.ReadAllBytes(Path.Combine(sheet, KV.Dev.ModelSheet.ContactName(stage))));
            Assert.Equal((Math.Min(pages, KV.Dev.ModelSheet.ContactColumns) * 640, rows * 360), (contact.Width, contact.Height));
        }
    }
}
