/*
 * Computes the data folder's path afresh on each call, caching nothing and leaving the final
 * folder for its user to create.
 */
namespace Kelvaron.Engine;

/// <summary>The user's data folder: <c>KELVARON_DATA_DIR</c>, else the platform's per-user data folder.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "KELVARON_DATA_DIR";

    public static string Resolve()
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        // A blank value counts as unset; a relative one resolves against the current directory,
        // and no "Kelvaron" subfolder is appended.
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "Kelvaron");
    }
}
