namespace KV.ES;

/// <summary>What the player is told when the main save could not be used and an older copy was loaded instead.</summary>
public static class OlderSaveNotice
{
    public const string Title = "An older copy of your save was loaded";

    public static string Text(SaveAndLoadController.OlderCopy copy) => copy.MainMissing
        ? "Your latest save is missing, so the copy saved at " + copy.SavedAtText + " was loaded: what you did " +
          "after that is missing."
        : "Your latest save could not be read, so the copy saved at " + copy.SavedAtText + " was loaded: what you did " +
          "after that is missing. The unreadable file is kept beside it, renamed, and nothing was deleted.";
}
