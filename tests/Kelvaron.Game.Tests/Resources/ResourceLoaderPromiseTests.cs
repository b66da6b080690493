/*
 * Pins down when ResourceLoaderPromise2 settles a load, with what message it rejects one, and
 * which paths it files under a group. Instantly settles inside the call unless the path is already
 * loading; Async settles in a later frame, so those tests step the host before reading results.
 * The loader's records are static, so groups are checked and cleared through its static methods.
 */
using Kelvaron.Engine;
using KV.Config;
using KV.Core.Resources;

namespace Kelvaron.Game.Tests.ResourcesTests;

public class ResourceLoaderPromiseTests
{
    /// <summary>
    /// Returns the message only if the promise is already rejected when Catch is called. A pending
    /// or resolved promise gives null, so an asynchronous load must be stepped first.
    /// </summary>
    private static string? Error(IPromise p)
    {
        string? message = null;
        p.Catch(e => message = e.Message);
        return message;
    }

    [Fact]
    public void Instantly_settles_before_returning_and_a_missing_asset_is_rejected_not_resolved()
    {
        using var r = new ResourceHost();
        var found = ResourceLoaderPromise2.Load<Template>("UIPrefabs/Camera/UI1", ResourceGroup.OutOfDungeon, LoadMode.Instantly);
        Assert.Equal(PromiseState.Resolved, found.State);

        var missing = ResourceLoaderPromise2.Load<Template>("Nope/X", ResourceGroup.OutOfDungeon, LoadMode.Instantly);
        Assert.Equal(PromiseState.Rejected, missing.State);
        Assert.Equal("Resource with path 'Nope/X' does not exist", Error(missing));
    }

    [Fact]
    public void Async_loads_share_one_request_and_settle_in_a_later_frame_a_missing_path_is_rejected_every_time()
    {
        using var r = new ResourceHost();
        var a = ResourceLoaderPromise2.Load<Template>("UIPrefabs/Camera/UI2", ResourceGroup.Dungeon, LoadMode.Async);
        // This asks for Instantly, yet it joins the request already under way for the same path
        // and stays pending with it. The path is not filed under this second caller's group
        // either.
        var b = ResourceLoaderPromise2.Load<Template>("UIPrefabs/Camera/UI2", ResourceGroup.OutOfDungeon, LoadMode.Instantly);
        Assert.Equal(PromiseState.Pending, a.State);
        Assert.Equal(PromiseState.Pending, b.State);
        Assert.Empty(ResourceLoaderPromise2.PathsOf(ResourceGroup.OutOfDungeon));
        r.Step(2);
        Template? va = null, vb = null;
        a.Then(t => va = t);
        b.Then(t => vb = t);
        // Assert.Same would also pass for two nulls, so one value is checked for null first.
        Assert.NotNull(va);
        Assert.Same(va, vb);

        var x1 = ResourceLoaderPromise2.Load<Template>("Nope/Y", ResourceGroup.Dungeon, LoadMode.Async);
        r.Step(2);
        // No step follows this load, and Error yields a message only for a settled promise, so a
        // path already found missing has to be rejected within the call even in Async mode.
        var x2 = ResourceLoaderPromise2.Load<Template>("Nope/Y", ResourceGroup.Dungeon, LoadMode.Async);
        Assert.Equal("Resource with path 'Nope/Y' does not exist", Error(x1));
        Assert.Equal("Resource with path 'Nope/Y' does not exist", Error(x2));
    }

    /// <summary>A file that is there but cannot be read is said so, with why, on both roads: not as a missing one.</summary>
    [Theory]
    [InlineData(LoadMode.Instantly)]
    [InlineData(LoadMode.Async)]
    public void A_damaged_asset_is_rejected_as_unreadable_with_its_reason(LoadMode mode)
    {
        using var r = new ResourceHost();
        // The reader throws for this type, which makes an existing file unreadable. The loader
        // must put its own "cannot be read" text with the path in front of the reader's message.
        r.Host.Resources.RegisterTextReader<DamagedTable>((path, _) => throw new InvalidDataException($"The table '{path}' cannot be read: it is cut short"));
        var p = ResourceLoaderPromise2.Load<DamagedTable>("Config/Combat/CombatConfigDatabase", ResourceGroup.Dungeon, mode);
        // Only the Async case needs these frames; the Instantly case has settled by now.
        r.Step(2);
        Assert.Equal("Resource with path 'Config/Combat/CombatConfigDatabase' cannot be read: The table 'Config/Combat/CombatConfigDatabase' cannot be read: it is cut short", Error(p));
    }

    /// <summary>
    /// Has no content because it serves only as the type the throwing reader is registered for.
    /// </summary>
    private sealed class DamagedTable;

    [Theory]
    [InlineData("", "Path is null or empty")]
    [InlineData(null, "Path is null or empty")]
    public void An_empty_path_is_rejected(string? path, string message)
    {
        using var r = new ResourceHost();
        var p = ResourceLoaderPromise2.Load<Template>(path!, ResourceGroup.Dungeon, LoadMode.Instantly);
        Assert.Equal(message, Error(p));
    }

    [Fact]
    public void An_unknown_mode_rejects_at_once_and_files_nothing()
    {
        using var r = new ResourceHost();
        // The value 7 is no named mode. The rejected call must leave no trace of the path, or the
        // ordinary load further down could not resolve.
        var p = ResourceLoaderPromise2.Load<Template>("UIPrefabs/Camera/UI1", ResourceGroup.Editor, (LoadMode)7);
        Assert.Equal(PromiseState.Rejected, p.State);
        Assert.Equal("Undifined: 7", Error(p));
        Assert.Empty(ResourceLoaderPromise2.PathsOf(ResourceGroup.Editor));
        var later = ResourceLoaderPromise2.Load<Template>("UIPrefabs/Camera/UI1", ResourceGroup.Editor, LoadMode.Instantly);
        Assert.Equal(PromiseState.Resolved, later.State);
    }

    [Fact]
    public void An_asset_of_another_kind_is_a_rejection_and_forgetting_a_group_loads_again()
    {
        using var r = new ResourceHost();
        ResourceLoaderPromise2.Load<Template>("UIPrefabs/Camera/UI4", ResourceGroup.Dungeon, LoadMode.Instantly);
        // The path is already loaded as a Template, so asking for it as a HUDCfg must end in a
        // rejected promise, not in a cast exception at the caller.
        var wrong = ResourceLoaderPromise2.Load<HUDCfg>("UIPrefabs/Camera/UI4", ResourceGroup.Dungeon, LoadMode.Instantly);
        Assert.Equal(PromiseState.Rejected, wrong.State);

        ResourceLoaderPromise2.ForgetGroup(ResourceGroup.Dungeon);
        Assert.Empty(ResourceLoaderPromise2.PathsOf(ResourceGroup.Dungeon));
        // Nothing was loaded into this group here, so unloading an empty group must pass quietly.
        ResourceLoaderPromise2.UnloadGroup(ResourceGroup.Editor);
        var fresh = ResourceLoaderPromise2.Load<HUDCfg>(ConfigPaths.HUD_CONFIG_PATH, ResourceGroup.Dungeon, LoadMode.Instantly);
        Assert.Equal(PromiseState.Resolved, fresh.State);
        // The group lists just the path loaded after it was forgotten; neither the camera path nor
        // the rejected request comes back.
        Assert.Equal([ConfigPaths.HUD_CONFIG_PATH], ResourceLoaderPromise2.PathsOf(ResourceGroup.Dungeon));
    }
}
