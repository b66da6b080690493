/*
 * Checks how text resources load through a real engine host reading a throwaway content folder on
 * disk. The constructor writes one JSON file and only then builds the host and the loader over it.
 * Each test asks for a path and looks at the promise it gets, stepping the host where an
 * asynchronous answer has to arrive. xUnit makes a new instance for each test case, so folder,
 * host and loader are not shared between cases.
 */
using Kelvaron.Engine;
using KV.Config;

namespace Kelvaron.Game.Tests.Config;

public sealed class ResourceTextLoaderTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kv-tests", Guid.NewGuid().ToString("N"));
    private readonly EngineHost _host;
    private readonly ResourceTextLoader _loader;

    public ResourceTextLoaderTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Content", "Resources", "Config", "General"));
        // Loaded below as "Config/General/A": the path is relative to Content/Resources and leaves
        // out the .json extension.
        File.WriteAllText(Path.Combine(_root, "Content", "Resources", "Config", "General", "A.json"), "{ \"a\": 1 }");
        _host = new EngineHost(new EngineHostOptions { DataDirectory = Path.Combine(_root, "data"), ContentDirectory = Path.Combine(_root, "Content") });
        _loader = new ResourceTextLoader(_host.Resources);
    }

    public void Dispose()
    {
        _host.Dispose();
        // The host goes first, then its folder; a folder that cannot be removed because of an
        // IOException is left behind and does not fail the test.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public void Async_loads_complete_on_the_next_frame_and_a_repeated_path_shares_the_request()
    {
        var first = _loader.Load("Config/General/A", ResourceGroup.Dungeon, LoadMode.Async);
        Assert.Same(first, _loader.Load("Config/General/A", ResourceGroup.Dungeon, LoadMode.Async));
        Assert.Equal(PromiseState.Pending, first.State);

        _host.Step(1f / 60f);

        Assert.Equal("{ \"a\": 1 }", ((Promise<string>)first).Value);
    }

    [Theory]
    [InlineData(LoadMode.Async)]
    [InlineData(LoadMode.Instantly)]
    public void A_missing_resource_rejects_in_either_mode(LoadMode mode)
    {
        var promise = _loader.Load("Config/General/Missing", ResourceGroup.Dungeon, mode);
        // The asynchronous case needs this frame before its rejection can be read; the instant
        // case runs through it as well, so one body serves both modes.
        _host.Step(1f / 60f);

        Assert.Equal("Resource with path 'Config/General/Missing' does not exist", ConfigFixtures.RejectionOf(promise).Message);
    }

    [Fact]
    public void An_empty_path_rejects() =>
        Assert.Equal("Path is null or empty", ConfigFixtures.RejectionOf(_loader.Load("", ResourceGroup.Dungeon, LoadMode.Async)).Message);
}
