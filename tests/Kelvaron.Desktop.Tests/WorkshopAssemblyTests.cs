namespace Kelvaron.Desktop.Tests;

/// <summary>The shipped game runs without the workshop: its assembly enters the process only in developer mode.</summary>
public class WorkshopAssemblyTests
{
    [Theory]
    [InlineData("--headless --frames 120", false)] // a plain start boots to the title
    [InlineData("--headless --frames 1 --scene Entry", false)]
    [InlineData("--headless --developer --frames 30 --scene PopupGallery", true)] // a workshop scene: the line shows the watch works
    public void The_workshop_assembly_is_loaded_only_when_developer_mode_asks_for_it(string line, bool loaded)
    {
        using var dir = new TempDir();
        var (code, output) = Executable.Run([.. line.Split(' '), "--data-dir", dir.Path]);

        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.Equal(loaded, output.Contains(Workshop.LoadedLine));
    }
}
