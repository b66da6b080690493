namespace KV.Core.Resources;

/// <summary>
/// Paints the game's named icons, pictures and particle images on a background thread at start, so a screen or a
/// fight that first shows one finds it made (a painted icon takes milliseconds, a map picture a tenth of a second).
/// The painters cache by name and may be asked from any thread; the frame thread paints what is not ready yet.
/// </summary>
public static class ImageWarmer
{
    public static Thread Start(string contentDirectory)
    {
        var thread = new Thread(() => Warm(contentDirectory)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "image warmer" };
        thread.Start();
        return thread;
    }

    public static void Warm(string contentDirectory)
    {
        try
        {
            foreach (var key in ParticleImages.All) ParticleImages.Paint(key);
            foreach (var name in IconCatalog.Names(contentDirectory)) IconPainter.Paint(name);
            foreach (var key in IconCatalog.PictureNames(contentDirectory)) PicturePainter.Paint(key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            // A content folder that cannot be read leaves the painting to first use.
            Kelvaron.Engine.Log.Warning("The image warmer stopped: " + e.Message);
        }
    }
}
