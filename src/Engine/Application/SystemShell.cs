namespace Kelvaron.Engine;

/// <summary>
/// What the game asks of the desktop around it: the clipboard's text and opening a link in the system browser.
/// The window host sets the backends; headless, the clipboard stays in memory and a link is only logged.
/// </summary>
public static class SystemShell
{
    private static string _memoryClipboard = string.Empty;

    public static Func<string>? ClipboardReader { get; set; }
    public static Action<string>? ClipboardWriter { get; set; }
    public static Action<string>? LinkOpener { get; set; }

    public static string GetClipboard() => ClipboardReader?.Invoke() ?? _memoryClipboard;

    public static void SetClipboard(string text)
    {
        _memoryClipboard = text ?? string.Empty;
        ClipboardWriter?.Invoke(_memoryClipboard);
    }

    /// <summary>Opens an http or https link; anything else is refused with a log line.</summary>
    public static bool OpenLink(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("A link that is not a web address is not opened: " + (url ?? "(none)"));
            return false;
        }
        Log.Info("Opening link: " + uri.AbsoluteUri);
        LinkOpener?.Invoke(uri.AbsoluteUri);
        return true;
    }
}
