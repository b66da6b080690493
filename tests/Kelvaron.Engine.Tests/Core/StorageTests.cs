/*
 * Checks what the engine keeps on disk and reads from it: preferences, the data folder lock,
 * atomic writes and content resources. Tests work in fresh temporary folders, and a restart is
 * played by building a second Preferences or EngineHost on the same path. Much of it concerns
 * damaged input: readable entries must survive, the damaged text must be kept in a
 * "prefs.json.corrupt-*" file beside the original, and one error must be logged. Log.Capture is
 * opened before the step whose messages are counted.
 */
using System.Runtime.InteropServices;
using Kelvaron.Engine;

namespace Kelvaron.Engine.Tests.Core;

public class StorageTests
{
    private static string TempDir()
    {
        // A new GUID for each call keeps tests apart, so the checks that count files in a folder
        // see just their own.
        var d = Path.Combine(Path.GetTempPath(), "kv-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    [Fact]
    public void Preferences_survive_a_restart()
    {
        var file = Path.Combine(TempDir(), "prefs.json");
        var p = new Preferences(file);
        p.SetInt("music", 1);
        p.SetFloat("volume", 0.25f);
        // The quotes in the value check that strings are escaped on saving and restored on
        // loading.
        p.SetString("login", "guest \"quoted\"");
        p.SetInt("gone", 3);
        p.DeleteKey("gone");
        p.Save();

        var again = new Preferences(file);
        Assert.Equal(1, again.GetInt("music"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal("guest \"quoted\"", again.GetString("login"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(7, again.GetInt("missing", 7));
        Assert.Equal("d", again.GetString("music", "d")); // wrong kind reads the default
        // A leftover temporary file would mean that the save had not been carried through to its
        // replacing step.
        Assert.False(File.Exists(file + ".tmp"));
    }

    [Fact]
    public void A_corrupt_preference_file_is_kept_aside_and_the_store_starts_empty()
    {
        var dir = TempDir();
        var file = Path.Combine(dir, "prefs.json");
        File.WriteAllText(file, "{ not json");
        using var log = Log.Capture();
        var p = new Preferences(file);
        Assert.Equal(0, p.Count);
        Assert.Single(log.Errors);
        // The suffix after "corrupt-" varies, so the file is found by pattern.
        var aside = Directory.GetFiles(dir, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal("{ not json", File.ReadAllText(aside[0]));
        // After the bad file has been set aside, the same path must be writable and readable
        // again.
        p.SetInt("k", 1);
        p.Save();
        Assert.Equal(1, new Preferences(file).GetInt("k"));
    }

    /// <summary>
    /// Makes a named pipe and returns 0 on success. It is bound on its first call, so the folder
    /// case does not need it.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// The path is taken by a folder or a named pipe before the store opens. The store must start
    /// empty, log one error that names the path and the kind, work from memory for the run and
    /// leave what it found in place.
    /// </summary>
    [Theory]
    [InlineData("folder", "is a folder, not a file: the settings start empty and are not kept in this run")]
    [InlineData("pipe", "is a pipe, not a regular file: the settings start empty, and it is left as it is and not written in this run")]
    public async Task A_preference_file_that_is_no_regular_file_is_said_once_at_start_and_never_written_over(string kind, string said)
    {
        var file = Path.Combine(TempDir(), "prefs.json");
        if (kind == "folder") Directory.CreateDirectory(file);
        else Assert.Equal(0, mkfifo(file, Convert.ToUInt32("600", 8)));
        // Opening a pipe would wait for a writer that never comes.
        var opening = Task.Run(() =>
        {
            using var log = Log.Capture();
            return (Store: new Preferences(file), Errors: log.Errors.Select(e => e.Message).ToList());
        });
        // WhenAny returns whichever task ends first, so a blocked open fails the test after 20
        // seconds instead of hanging the run.
        Assert.True(await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(20))) == opening, "the settings wait on the file");
        var (p, errors) = await opening;
        Assert.Equal(0, p.Count);
        Assert.Equal($"Preferences file '{file}' {said}", Assert.Single(errors));
        // A second capture, separate from the one in the task, so that the start-up error is not
        // counted against the saves below.
        using var log = Log.Capture();
        Assert.NotNull(p.NotSavedBecause);
        // The run's settings live in memory; saving them says nothing more and leaves the folder as it is.
        p.SetInt("music", 1);
        p.Save();
        p.Save();
        Assert.Equal(1, p.GetInt("music"));
        Assert.Empty(log.Errors);
        // The folder must still be empty and the pipe still a pipe; a save that replaced the path
        // would have left a regular file there.
        if (kind == "folder") Assert.Empty(Directory.EnumerateFileSystemEntries(file));
        else Assert.Equal("a pipe", FileKind.NotRegular(file));
    }

    [Fact]
    public void A_preference_file_with_a_byte_order_mark_is_read_whole_and_said_nothing_of()
    {
        var dir = TempDir();
        var file = Path.Combine(dir, "prefs.json");
        var written = new Preferences(file);
        written.SetString("settings.deviceId", "device-0b12");
        written.SetInt("music", 1);
        written.Save();
        // Puts the three bytes of the UTF-8 mark in front of a file the store wrote itself, so the
        // mark is the sole difference.
        File.WriteAllBytes(file, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(file)]);

        using var log = Log.Capture();
        var p = new Preferences(file);
        Assert.Equal("device-0b12", p.GetString("settings.deviceId"));
        Assert.Equal(1, p.GetInt("music"));
        Assert.Empty(log.Errors);
        Assert.Null(p.NotSavedBecause);
        // No corrupt copy may appear beside the file, since nothing was wrong with it.
        Assert.Equal([file], Directory.GetFiles(dir));
    }

    /// <summary>
    /// Saves six entries, cuts the text at a share of its length and loads what is left. The cast
    /// rounds down, so for a text under 1000 characters 0.999 drops exactly the last one: 400
    /// characters give 399.
    /// </summary>
    [Theory]
    [InlineData(0.02)]  // inside the first key
    [InlineData(0.1)]
    [InlineData(0.25)]
    [InlineData(0.33)]
    [InlineData(0.5)]
    [InlineData(0.61)]
    [InlineData(0.75)]
    [InlineData(0.9)]
    [InlineData(0.999)] // only the closing brace is missing
    public void A_preference_file_cut_short_keeps_every_entry_before_the_cut_and_the_whole_file_aside(double share)
    {
        var dir = TempDir();
        var file = Path.Combine(dir, "prefs.json");
        var full = new Preferences(file);
        full.SetString("settings.localUserId", "local-7f3a9c");
        full.SetString("settings.deviceId", "device-0b12");
        full.SetInt("music", 1);
        full.SetFloat("volume", 0.75f);
        full.SetString("settings.language", "English");
        full.SetInt("level", -12);
        full.Save();
        var text = File.ReadAllText(file);
        var cut = (int)(text.Length * share);
        File.WriteAllText(file, text[..cut]);

        using var log = Log.Capture();
        var p = new Preferences(file);

        // An entry is before the cut when its closing brace is.
        var before = full.Keys.Where(k => text.IndexOf('}', text.IndexOf("\"" + k + "\"", StringComparison.Ordinal)) < cut).ToList();
        // Sorted on both sides because the order of keys is not part of the check. The cut is
        // exclusive, so a closing brace at index cut is already lost and its entry does not count
        // as kept.
        Assert.Equal(before.OrderBy(k => k, StringComparer.Ordinal), p.Keys.OrderBy(k => k, StringComparer.Ordinal));
        foreach (var key in before)
        {
            // Each kept key is read as all three kinds with a default unlikely to be stored, so a
            // changed kind shows up as well as a changed value. For "music" both stores must
            // answer "none" as a string and 1 as an int.
            Assert.Equal(full.GetString(key, "none"), p.GetString(key, "none"));
            Assert.Equal(full.GetInt(key, 99), p.GetInt(key, 99));
            Assert.Equal(full.GetFloat(key, 9.5f), p.GetFloat(key, 9.5f));
        }
        Assert.Single(log.Errors);
        var aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        Assert.Equal(text[..cut], File.ReadAllText(aside));

        // The entries read are written back whole at the next save.
        p.Save();
        Assert.Equal(before.Count, new Preferences(file).Count);
    }

    /// <summary>
    /// The bad value is pasted unquoted as the "broken" entry between good ones, so the file as a
    /// whole is valid JSON and just one entry is wrong. The entries after it must still load, which
    /// shows that reading goes on past the failure.
    /// </summary>
    [Theory]
    [InlineData("{\"i\": 1.5}")]            // a fraction where a whole number belongs
    [InlineData("{\"i\": 4294967297}")]     // would wrap to 1
    [InlineData("{\"i\": 1e308}")]
    [InlineData("{\"f\": 1e308}")]          // past what a float holds
    [InlineData("{\"i\": \"3\"}")]
    [InlineData("{\"s\": 3}")]
    [InlineData("{}")]
    [InlineData("7")]
    public void An_unreadable_entry_is_kept_aside_alone_and_named_in_the_log(string bad)
    {
        var dir = TempDir();
        var file = Path.Combine(dir, "prefs.json");
        File.WriteAllText(file, "{ \"password\": {\"s\": \"mine\"}, \"broken\": " + bad + ", \"volume\": {\"f\": 0.5}, \"level\": {\"i\": -2147483648} }");
        using var log = Log.Capture();
        var p = new Preferences(file);

        Assert.Equal("mine", p.GetString("password"));
        Assert.Equal(0.5f, p.GetFloat("volume"));
        // The lowest int is valid and must not be caught by the range check that turns away
        // 4294967297.
        Assert.Equal(int.MinValue, p.GetInt("level"));
        Assert.False(p.HasKey("broken"));
        Assert.Equal(9, p.GetInt("broken", 9));
        var error = Assert.Single(log.Errors);
        Assert.Contains("'broken'", error.Message);
        var aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        // Compares the raw text and not a parsed number, so 1e308 or 1.5 must be kept exactly as
        // it was written.
        using (var kept = System.Text.Json.JsonDocument.Parse(File.ReadAllText(aside)))
            Assert.Equal(System.Text.Json.JsonDocument.Parse(bad).RootElement.GetRawText(), kept.RootElement.GetProperty("broken").GetRawText());

        // The next save leaves the entry out; the others stay.
        p.Save();
        var again = new Preferences(file);
        // The three are password, volume and level.
        Assert.Equal(3, again.Count);
        Assert.Equal("mine", again.GetString("password"));
    }

    [Fact]
    public void A_held_data_folder_refuses_a_second_host_untouched_until_the_first_is_disposed()
    {
        var dir = Path.Combine(TempDir(), "data");
        // Not in a using statement, because the test has to dispose it partway through to release
        // the folder.
        var first = new EngineHost(new EngineHostOptions { DataDirectory = dir, Clock = new ManualClock(), LockDataFolder = true });
        first.Preferences.SetInt("level", 4);
        first.Preferences.Save();
        // The lock file itself cannot be opened while held: its length and time tell that it stayed.
        static List<string> Files(string dir) => Directory.GetFiles(dir).Order()
            .Select(f => f.EndsWith(DataFolderLock.FileName) ? $"{f} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f):O}" : f + " " + File.ReadAllText(f)).ToList();
        // Sorted, so that two snapshots can be compared as lists. It is taken after the save and
        // while the lock is held.
        var files = Files(dir);

        var refused = Assert.Throws<DataFolderInUseException>(() => new EngineHost(new EngineHostOptions { DataDirectory = dir, LockDataFolder = true }));
        Assert.Equal($"The game is already running on the data folder '{Path.GetFullPath(dir)}'; close that game first", refused.Message);
        // The refused host must fail before it writes anything, or the content, length or time of
        // some file would differ.
        Assert.Equal(files, Files(dir));
        // Another folder is free, and so is this one once the first host is gone.
        using (new EngineHost(new EngineHostOptions { DataDirectory = dir + "-other", LockDataFolder = true })) { }
        first.Dispose();
        using var second = new EngineHost(new EngineHostOptions { DataDirectory = dir, LockDataFolder = true });
        // Shows that the lock was released and that the value saved by the first host is still
        // there.
        Assert.Equal(4, second.Preferences.GetInt("level"));
    }

    [Fact]
    public void Atomic_write_replaces_the_old_file_whole()
    {
        var file = Path.Combine(TempDir(), "save.dat");
        AtomicFile.WriteAllText(file, "first");
        // The second write meets an existing file, which is the case where a plain move would
        // fail.
        AtomicFile.WriteAllText(file, "second");
        Assert.Equal("second", File.ReadAllText(file));
        Assert.False(File.Exists(file + ".tmp"));
    }

    [Fact]
    public void Resources_find_templates_and_text_by_exact_path_and_stay_inside_the_root()
    {
        var root = TempDir();
        Directory.CreateDirectory(Path.Combine(root, "Resources", "Config"));
        File.WriteAllText(Path.Combine(root, "Resources", "Config", "Table.json"), "{\"a\":1}");
        // This file does exist where both "../secret" and "Config/../../secret" lead, so a null
        // result means that the path was refused, not that nothing was found.
        File.WriteAllText(Path.Combine(root, "secret.txt"), "outside");
        using var host = new EngineHost(new EngineHostOptions { DataDirectory = TempDir(), ContentDirectory = root });
        var res = host.Resources;
        res.RegisterTemplate("UIPrefabs/Test/Popup", () => new GameObject("Popup"));

        Assert.Equal("{\"a\":1}", res.LoadText("Config/Table"));
        // Must miss even on a file system that ignores case, so content behaves alike on different
        // machines.
        Assert.Null(res.LoadText("config/table"));
        Assert.Null(res.LoadText("../secret"));
        Assert.Null(res.LoadText("Config/../../secret"));
        Assert.Null(res.Load<Template>("UIPrefabs/Test/popup"));
        // Loading gives the shared template, the same object each time, while Instantiate below
        // must give a new copy per call.
        Assert.Same(res.Load<Template>("UIPrefabs/Test/Popup"), res.Load<Template>("UIPrefabs/Test/Popup"));

        var parent = new GameObject("parent") { Layer = 5 };
        var copy = res.Instantiate("UIPrefabs/Test/Popup", parent.Transform, useParentLayer: true)!;
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The layer comes from the parent because useParentLayer is set; the template itself sets
        // none.
        Assert.Equal(5, copy.Layer);
        Assert.NotSame(copy, res.Instantiate("UIPrefabs/Test/Popup"));
        Assert.Null(res.Instantiate("UIPrefabs/Missing"));
    }

    [Fact]
    public void Text_files_keep_their_exact_case_and_files_added_after_a_load_are_found()
    {
        var root = TempDir();
        var config = Path.Combine(root, "Resources", "Config", "General");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "First.json"), "1");
        using var host = new EngineHost(new EngineHostOptions { DataDirectory = TempDir(), ContentDirectory = root });
        var res = host.Resources;

        Assert.Equal("1", res.LoadText("Config/General/First"));
        Assert.Null(res.LoadText("Config/general/First"));
        // Asked for before the file exists, so the load further down also proves that a miss is
        // not remembered for good.
        Assert.Null(res.LoadText("Config/General/Second"));

        File.WriteAllText(Path.Combine(config, "Second.txt"), "2");
        // A whole new folder is added after the first loads, so a listing of folders made earlier
        // would not be enough.
        Directory.CreateDirectory(Path.Combine(root, "Resources", "Config", "Extra"));
        File.WriteAllText(Path.Combine(root, "Resources", "Config", "Extra", "Third.json"), "3");
        Assert.Equal("2", res.LoadText("Config/General/Second"));
        Assert.Equal("3", res.LoadText("Config/Extra/Third"));
        Assert.Null(res.LoadText("Config/General/second"));

        File.Delete(Path.Combine(config, "First.json"));
        // This text was loaded before, so an answer kept from that time must not outlive the file.
        Assert.Null(res.LoadText("Config/General/First"));
    }

    [Fact]
    public void Async_resource_load_completes_on_a_later_frame()
    {
        using var t = new TestHost();
        t.Host.Resources.RegisterAsset("Data/Thing", () => "thing");
        var req = t.Host.Resources.LoadAsync<string>("Data/Thing");
        // Not done on return, even though the factory could answer at once; callers can rely on
        // having time to attach to the request.
        Assert.False(req.IsDone);
        t.Step();
        Assert.True(req.IsDone);
        Assert.Equal("thing", req.Asset);
    }
}
