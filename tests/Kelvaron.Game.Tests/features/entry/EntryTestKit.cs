/*
 * Supplies the shared fixtures for the entry tests: a disposable engine host driven frame by
 * frame, a storage that records or fails its commits, a configuration loader that holds its
 * answers, and two simple rewards. Time moves only when a test calls Step, which advances the
 * manual clock and then the host by the same amount. The storage and the loader replace the real
 * ones at their own seams, so the code under test runs unchanged around them.
 */
using Kelvaron.Engine;
using KV.Config;
using KV.Core;
using KV.ES;
using KV.Platform;

namespace Kelvaron.Game.Tests.Entry;

/// <summary>An engine host with its own data folder and a manual real-time clock.</summary>
public sealed class EntryHost : IDisposable
{
    public EntryHost()
    {
        // A new GUID for each host keeps tests that run side by side out of each other's save
        // files.
        DataDirectory = Path.Combine(Path.GetTempPath(), "kv-entry-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Host = new EngineHost(new EngineHostOptions { DataDirectory = DataDirectory, Clock = Clock });
        // Service and EntryClock are reached statically, so what they hold outlives a host. They
        // are reset here and again in Dispose.
        Service.Init();
        EntryClock.Reset();
    }

    public ManualClock Clock { get; } = new();
    public EngineHost Host { get; }
    public string DataDirectory { get; }

    public void Step(float dt = 1f / 60f)
    {
        // The clock moves before the host steps, so code running in this frame already sees the
        // new time.
        Clock.Advance(dt);
        Host.Step(dt);
    }

    /// <summary>
    /// The condition is checked before each step, so one that already holds costs no frame. With
    /// the defaults the limit is 2000 frames of 1/60 s, about 33 simulated seconds.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 2000, float dt = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(dt);
        }
        // One last check, because the final step in the loop may be the one that met the
        // condition.
        return condition();
    }

    public void Dispose()
    {
        Service.Init();
        EntryClock.Reset();
        Host.Dispose();
        // Deleting the folder is best effort: a file still held open must not fail a test that has
        // otherwise passed.
        try { Directory.Delete(DataDirectory, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A storage that counts writes per file and can fail its commits on demand.</summary>
public sealed class RecordingStorage : SaveFileStorage
{
    public RecordingStorage() : base("test-password") { }

    public List<string> Writes { get; } = new();

    /// <summary>How many commits (renames) still fail, as a crash between the temporary write and the rename.</summary>
    public int FailCommits { get; set; }

    /// <summary>Paths whose writes fail outright.</summary>
    public HashSet<string> FailingPaths { get; } = new();

    protected override void Commit(string tempPath, string path)
    {
        // A path listed here fails on every commit and does not use up the FailCommits count,
        // since this check comes first.
        if (FailingPaths.Contains(path)) throw new IOException("disk full");
        if (FailCommits > 0)
        {
            // The count drops before the throw, so FailCommits = 2 fails two commits and lets the
            // third through. The base commit has not run yet, so the target file keeps its former
            // content.
            FailCommits--;
            throw new IOException("simulated crash before the rename");
        }
        base.Commit(tempPath, path);
        // Recorded only after the base commit returns, so failed attempts are not counted as
        // writes.
        Writes.Add(path);
    }

    public int WritesTo(string path) => Writes.Count(p => p == path);
}

/// <summary>A configuration loader whose files arrive only when the test releases them.</summary>
public sealed class HeldConfigLoader(IConfigTextLoader? shipped = null) : IConfigTextLoader
{
    private readonly List<(Promise<string> Promise, string Path, ResourceGroup Group, LoadMode Mode)> _pending = new();

    public bool Released { get; private set; }

    public IPromise<string> Load(string path, ResourceGroup group, LoadMode mode)
    {
        var promise = new Promise<string>();
        if (Released) Answer(promise, path, group, mode);
        else _pending.Add((promise, path, group, mode));
        return promise;
    }

    public void Release()
    {
        // The flag is set before answering. A load requested by a handler during the loop is then
        // answered at once instead of joining _pending, where the Clear below would lose it.
        Released = true;
        foreach (var (promise, path, group, mode) in _pending.ToArray()) Answer(promise, path, group, mode);
        _pending.Clear();
    }

    /// <summary>Every table empty, or the shipped one when the loader was given the shipped files.</summary>
    private void Answer(Promise<string> promise, string path, ResourceGroup group, LoadMode mode)
    {
        // Without a shipped loader each table resolves to an empty JSON object; with one, its
        // result or its error is passed on to the held promise.
        if (shipped is null) promise.Resolve("{}");
        else shipped.Load(path, group, mode).Then(text => promise.Resolve(text), e => promise.Reject(e));
    }
}

/// <summary>A gold reward that adds straight to the character (the real one comes with the equipment feature).</summary>
public sealed class TestGoldReward(int amount) : AbsRewardLogic
{
    public int Amount { get; private set; } = amount;

    public override AbsRewardLogic Generate(string characterConfigId, ConfigManager config) => this;

    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, Kelvaron.Mvcs.IInjectionBinder binder)
    {
        // Null tells the caller that nothing was added, so an empty reward drops out of the
        // granted list.
        if (Amount <= 0) return null;
        character.AddGold(Amount, source);
        return this;
    }

    public override int Quantity() => Amount;
    public override void IncreaseQuantity(int amount) => Amount += amount;
    /// <summary>
    /// Any two gold rewards count as the same, which lets the grant merge them through
    /// IncreaseQuantity.
    /// </summary>
    public override bool IsSameInfo(AbsRewardLogic other, bool flag) => other is TestGoldReward;
    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) => throw new NotSupportedException();
}

/// <summary>
/// Notes in Granted that it was handed over, while IUnreportedReward marks it to be left out of
/// reports. IsSameInfo is always false, so it is never merged with another reward.
/// </summary>
public sealed class TestHiddenReward : AbsRewardLogic, IUnreportedReward
{
    public bool Granted { get; private set; }
    public override AbsRewardLogic Generate(string characterConfigId, ConfigManager config) => this;

    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, Kelvaron.Mvcs.IInjectionBinder binder)
    {
        Granted = true;
        return this;
    }

    public override int Quantity() => 1;
    public override void IncreaseQuantity(int amount) { }
    public override bool IsSameInfo(AbsRewardLogic other, bool flag) => false;
    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) => throw new NotSupportedException();
}
