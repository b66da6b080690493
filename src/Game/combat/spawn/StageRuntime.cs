namespace KV.Combat.Spawns;

// What the dungeon run's parts share with the configuration: every part is configured by its cookies, the
// ordered texts handed to it after construction, numbers written in the invariant culture.

/// <summary>Something configured by its cookies.</summary>
public interface ICookieReceiver
{
    void SetCookies(IReadOnlyList<string> cookies);
}

/// <summary>The text form of cookie numbers: invariant, and floats written so that they read back unchanged.</summary>
public static class CookieText
{
    public static float Float(IReadOnlyList<string> cookies, int index) =>
        float.Parse(cookies[index], NumberStyles.Float, CultureInfo.InvariantCulture);

    public static int Int(IReadOnlyList<string> cookies, int index) =>
        int.Parse(cookies[index], NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static string Of(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static string Of(int value) => value.ToString(CultureInfo.InvariantCulture);
}
