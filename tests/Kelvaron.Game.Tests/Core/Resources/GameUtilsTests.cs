/*
 * Exercises the static GameUtils helpers, from hashing and version comparison to scene checks and
 * a routine that tests a connection. xUnit builds a new instance for each test case, so each case
 * gets its own CoreTestHost, and Dispose tears it down afterwards. The folder, scene and
 * connection tests read or drive that host directly, while the others call GameUtils alone. Log
 * capture and the term table are opened in using scopes, so they end with the test that needs
 * them.
 */
using Kelvaron.Engine;
using KV.Config;
using KV.Core;
using KV.Core.Resources;
using KV.Core.Text;
using Kelvaron.Game.Tests.Core.Math;

namespace Kelvaron.Game.Tests.Core.Resources;

public sealed class GameUtilsTests : IDisposable
{
    private readonly CoreTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    public void Md5_is_lowercase_hex_of_the_utf8_bytes(string text, string digest) => Assert.Equal(digest, GameUtils.Md5Hex(text));

    [Fact]
    public void Ascii_replaces_characters_above_127()
    {
        // é takes two bytes in UTF-8 but comes back as one question mark, so the replacement works
        // per character, not per byte.
        Assert.Equal("a?b", GameUtils.AsciiText(GameUtils.AsciiBytes("aéb")));
    }

    /// <summary>
    /// Parts compare as numbers: in the first row 3 is less than 10, though as text "10" would sort
    /// before "3". A missing part ("1.2") or a non-numeric one ("1.2.x.4") counts as older and sets
    /// the failure flag, while an empty version gives false for both.
    /// </summary>
    [Theory]
    [InlineData("1.2.3.4", "1.2.10.0", true, false)]
    [InlineData("1.2.3.4", "1.2.3.4", false, false)]
    [InlineData("2.0.0.0", "1.9.9.9", false, false)]
    [InlineData("1.2", "1.2.3.4", true, true)]
    [InlineData("1.2.x.4", "1.2.3.4", true, true)]
    [InlineData("", "1.2.3.4", false, false)]
    public void Older_versions_compare_part_by_part(string a, string b, bool older, bool parseFailed)
    {
        Assert.Equal(older, GameUtils.IsOlderVersion(a, b, out var failed));
        Assert.Equal(parseFailed, failed);
    }

    [Fact]
    public void Character_names_come_from_the_group_term()
    {
        using var _ = Localization.Use(TermTable.FromEntries(new Dictionary<string, string> { ["CHARACTER_3_NAME"] = "Dova" }));
        Assert.Equal("Dova", GameUtils.CharacterName(new CharacterId(3, 1)));
        // Group 7 has no entry in the table, so the term key itself comes back instead of an empty
        // name.
        Assert.Equal("CHARACTER_7_NAME", GameUtils.CharacterName(new CharacterId(7, 1)));
    }

    [Fact]
    public void A_deep_copy_is_a_new_equal_object()
    {
        var source = new CopySample { Name = "a", Values = [1, 2] };
        var copy = GameUtils.DeepCopy(source);
        Assert.NotSame(source, copy);
        // A shallow copy would pass the check above but still share this list.
        Assert.NotSame(source.Values, copy.Values);
        Assert.Equal("a", copy.Name);
        Assert.Equal([1, 2], copy.Values);
    }

    public sealed class CopySample
    {
        public string Name { get; set; } = "";
        public List<int> Values { get; set; } = new();
    }

    [Fact]
    public void Screen_shape_and_random_state_come_from_the_engine()
    {
        Assert.Equal(1280f / 720f, GameUtils.AspectRatio());
        Assert.Equal(new System.Numerics.Vector2(1280, 720), GameUtils.ScreenSize());

        GameUtils.InitRandom(42);
        // The state is taken before the first draw, so restoring it must replay the same five
        // numbers.
        var state = GameUtils.GetRandomState();
        var first = Enumerable.Range(0, 5).Select(_ => GameUtils.RandomRange(0, 100)).ToList();
        GameUtils.SetRandomState(state);
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => GameUtils.RandomRange(0, 100)).ToList());
        // The integer range leaves out its upper bound: 0 to 100 yields at most 99.
        Assert.All(first, v => Assert.InRange(v, 0, 99));
        Assert.InRange(GameUtils.RandomRange(2f, 3f), 2f, 3f);
    }

    [Fact]
    public void The_internal_files_folder_is_the_data_folder()
    {
        // The capture must be open before the call, because the path is logged while the folder is
        // looked up.
        using var log = Log.Capture();
        Assert.Equal(_host.DataDirectory, GameUtils.InternalFilesDirectory());
        Assert.Contains("Got internal path: " + _host.DataDirectory, log.Messages);
    }

    [Fact]
    public void Scene_kinds_match_loaded_scenes_by_exact_name()
    {
        Assert.Equal("Main", SceneKind.Main.ToString());
        Assert.Equal([0, 1, 2, 3, 4], Enum.GetValues<SceneKind>().Select(k => (int)k));
        // Two scenes differ only in case. Loading "main" first would expose a match that ignores
        // case.
        _host.Host.Scenes.Register("main", _ => { });
        _host.Host.Scenes.Register("Main", _ => { });
        _host.Host.Scenes.LoadScene("main");
        Assert.False(GameUtils.IsSceneLoaded(SceneKind.Main));
        _host.Host.Scenes.LoadScene("Main");
        Assert.True(GameUtils.IsSceneLoaded(SceneKind.Main));
    }

    [Fact]
    public void The_connection_check_reports_success_and_failure()
    {
        using var server = new FakeTimeServer(p => p == "/up" ? (200, "ok") : (500, "down"));
        // Both routines add to this one list and may finish in either order, so the checks below
        // look for the values, not their positions.
        var results = new List<bool>();
        var scheduler = _host.NewRoutineHost();
        scheduler.StartRoutine(GameUtils.CheckConnection(results.Add, $"http://{server.Host}/up"));
        scheduler.StartRoutine(GameUtils.CheckConnection(results.Add, $"http://{server.Host}/down"));
        for (int i = 0; i < 3000 && results.Count < 2; i++) // up to 30 s on a loaded machine
        {
            Thread.Sleep(10);
            // Sleeping gives the server time to answer; stepping the host lets the routines move
            // on and call back.
            _host.Step();
        }
        Assert.Equal(2, results.Count);
        Assert.Contains(true, results);
        Assert.Contains(false, results);
    }

    [Fact]
    public void Developer_switches_are_off()
    {
        Assert.False(GameUtils.IsDebugKeyDown(Key.Q) || GameUtils.IsDebugKeyHeld(Key.Q) || GameUtils.IsDebugKeyUp(Key.Q));
        Assert.False(GameUtils.IsDeveloperBuild || GameUtils.IsDeveloperOption);
    }
}
