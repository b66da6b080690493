using Kelvaron.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Kelvaron.Desktop;

/// <summary>
/// The small window a refused game shows when it was started with a window: the reason in a line and an OK
/// button. It closes on OK, Enter, Escape or the window's close box; with --frames it closes after that many
/// frames, and with --screenshot it saves its last frame there first (the screenshot is the only file it writes,
/// and only when asked).
/// </summary>
public static class FolderInUsePopup
{
    private const int Width = 720;
    private const int Height = 200;
    private const int FontSize = 18;

    /// <param name="quit">Whether a quit signal came (the popup then closes as on OK).</param>
    public static void Show(string message, DesktopOptions options, Func<bool>? quit = null)
    {
        // Without a display the line already said is all there is.
        using var display = DisplayCheck.Reach(out var noWindow);
        if (noWindow is not null) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Kelvaron");
        if (!Raylib.IsWindowReady()) return;
        try
        {
            Raylib.SetTargetFPS(60);
            var lines = Wrap(message, Width - 64);
            var button = new Rectangle(Width / 2f - 60, Height - 64, 120, 40);
            int limit = options.Frames ?? int.MaxValue;
            for (int frame = 1; frame <= limit && !Raylib.WindowShouldClose() && quit?.Invoke() != true; frame++)
            {
                var mouse = Raylib.GetMousePosition();
                bool over = Raylib.CheckCollisionPointRec(mouse, button);
                bool pressed = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)
                    || (over && Raylib.IsMouseButtonReleased(MouseButton.Left));
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(28, 30, 38, 255));
                Raylib.DrawRectangleRounded(new Rectangle(12, 12, Width - 24, Height - 24), 0.08f, 8, new Color(44, 48, 60, 255));
                for (int i = 0; i < lines.Count; i++) Raylib.DrawText(lines[i], 32, 32 + i * (FontSize + 8), FontSize, new Color(235, 235, 240, 255));
                Raylib.DrawRectangleRounded(button, 0.3f, 8, over ? new Color(96, 140, 220, 255) : new Color(70, 110, 190, 255));
                int textWidth = Raylib.MeasureText("OK", FontSize + 2);
                Raylib.DrawText("OK", (int)(button.X + (button.Width - textWidth) / 2), (int)(button.Y + 10), FontSize + 2, Color.White);
                if (options.Screenshot is { } path && frame == limit) Save(path);
                Raylib.EndDrawing();
                if (pressed) break;
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, path)) Log.Info($"Screenshot saved: {path}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The message cut into lines of at most <paramref name="width"/> pixels at spaces.</summary>
    private static List<string> Wrap(string message, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in message.Split(' '))
        {
            var longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureText(longer, FontSize) > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = longer;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
