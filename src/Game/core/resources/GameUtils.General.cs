using System.Collections;
using System.Security.Cryptography;
using System.Text;
using KV.Core.Resources;

namespace KV.Core;

/// <summary>Small shared services: hashing and text encoding, screen shape, the engine's random generator, the app's files folder, a connection test, deep copies, version order and the developer switches.</summary>
public static partial class GameUtils
{
    // ---- data and text ----

    /// <summary>The MD5 digest of the text's UTF-8 bytes as 32 lowercase hexadecimal digits.</summary>
    public static string Md5Hex(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>The text as ASCII; characters above 127 become "?".</summary>
    public static byte[] AsciiBytes(string text) => Encoding.ASCII.GetBytes(text ?? string.Empty);

    public static string AsciiText(byte[] bytes) => Encoding.ASCII.GetString(bytes ?? []);

    /// <summary>The localized name of the character's group: the term "CHARACTER_&lt;group&gt;_NAME".</summary>
    public static string CharacterName(CharacterId character) =>
        LocalizedTerms.Resolve("CHARACTER_" + character.GroupId.ToString(CultureInfo.InvariantCulture) + "_NAME", true);

    /// <summary>A new T equal in content, made by writing the value as JSON and reading it back; serialiser errors are raised.</summary>
    public static T DeepCopy<T>(T value) => JsonMapper.Default.DeepCopy(value);

    /// <summary>
    /// Whether version <paramref name="a"/> is older than <paramref name="b"/>, both four integers joined by ".",
    /// compared part by part. Never throws: an unreadable version counts as older and sets <paramref name="parseFailed"/>.
    /// </summary>
    public static bool IsOlderVersion(string? a, string? b, out bool parseFailed)
    {
        parseFailed = false;
        if (string.IsNullOrEmpty(a) || string.IsNullOrEmpty(b)) return false;
        var pa = ParseVersion(a);
        var pb = ParseVersion(b);
        if (pa is null || pb is null)
        {
            parseFailed = true;
            return true;
        }
        for (int i = 0; i < 4; i++)
        {
            if (pa[i] != pb[i]) return pa[i] < pb[i];
        }
        return false;
    }

    private static int[]? ParseVersion(string text)
    {
        var parts = text.Split('.');
        if (parts.Length < 4)
        {
            Log.Error($"Version '{text}' has {parts.Length} parts, 4 are needed");
            return null;
        }
        var result = new int[4];
        for (int i = 0; i < 4; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result[i]))
            {
                Log.Error($"Version '{text}' has a part that is not an integer: '{parts[i]}'");
                return null;
            }
        }
        return result;
    }

    // ---- screen, random, platform ----

    public static float AspectRatio()
    {
        var screen = EngineHost.RequireCurrent().Screen;
        return screen.Width / (float)screen.Height;
    }

    public static Vector2 ScreenSize()
    {
        var screen = EngineHost.RequireCurrent().Screen;
        return new Vector2(screen.Width, screen.Height);
    }

    public static void InitRandom(int seed) => GameRandom.InitState(seed);

    public static RandomState GetRandomState() => GameRandom.State;

    public static void SetRandomState(RandomState state) => GameRandom.State = state;

    /// <summary>A float in [min, max].</summary>
    public static float RandomRange(float min, float max) => GameRandom.Range(min, max);

    /// <summary>An integer in [min, max), max excluded.</summary>
    public static int RandomRange(int min, int max) => GameRandom.Range(min, max);

    /// <summary>The app's private files folder: the engine's data folder on the desktop. Never throws; empty on failure.</summary>
    public static string InternalFilesDirectory()
    {
        try
        {
            var path = EngineHost.Current?.DataDirectory ?? DataFolder.Resolve();
            if (!string.IsNullOrEmpty(path))
            {
                Log.Info("Got internal path: " + path);
                return path;
            }
            Log.Info("Using fallback path");
            return Path.Combine(AppContext.BaseDirectory, "files");
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return string.Empty;
        }
    }

    /// <summary>A routine for the caller to run: sends a GET to <paramref name="url"/> and reports whether it ended without an error.</summary>
    public static IEnumerator CheckConnection(Action<bool> onResult, string url)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        using var request = new WebGetRequest(url).Send();
        while (!request.IsDone) yield return null;
        onResult(request.Error is null);
    }

    /// <summary>Whether a loaded scene bears the kind's name (exact, case-sensitive).</summary>
    public static bool IsSceneLoaded(SceneKind scene)
    {
        var host = EngineHost.Current;
        if (host is null) return false;
        var name = scene.ToString();
        return host.Scenes.LoadedScenes.Any(s => string.Equals(s.Name, name, StringComparison.Ordinal));
    }

    // ---- developer switches: constant in the shipped game ----

    public static bool IsDebugKeyDown(Key key) => false;

    public static bool IsDebugKeyHeld(Key key) => false;

    /// <summary>Whether the fight's debug tools (the debug panel's toggle) are offered.</summary>
    public static bool DebugToolsEnabled => false;

    public static bool IsDebugKeyUp(Key key) => false;

    public static bool IsDeveloperBuild => false;

    public static bool IsDeveloperOption => false;
}
