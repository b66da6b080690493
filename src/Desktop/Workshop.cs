using System.Reflection;
using System.Runtime.CompilerServices;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Desktop;

/// <summary>
/// The executable's one door to the workshop (Kelvaron.DevTools: the galleries, the road tour, the campaign run,
/// the sheets). Every use of a workshop type sits in this class, whose methods are compiled only when they are
/// called, and each is called only in developer mode, so a plain start never loads the workshop's assembly. Its
/// signatures name only types of the executable, the engine and the runtime, and the code warmer leaves it out.
/// </summary>
public static class Workshop
{
    /// <summary>The name of the workshop's assembly.</summary>
    public const string AssemblyName = "Kelvaron.DevTools";

    /// <summary>The line a run that played writes at its end when the workshop's assembly came into the process.</summary>
    public const string LoadedLine = "The workshop is loaded (" + AssemblyName + ")";

    /// <summary>Whether the workshop's assembly is in the process.</summary>
    public static bool IsLoaded() => AppDomain.CurrentDomain.GetAssemblies().Any(a => a.GetName().Name == AssemblyName);

    /// <summary>Whether <paramref name="type"/> is this door or one of its parts (which the code warmer must not compile).</summary>
    public static bool Owns(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
            if (t == typeof(Workshop)) return true;
        return false;
    }

    /// <summary>The workshop's assembly, loaded by this call: its scenes are registered in developer mode.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static Assembly Load() => typeof(KV.Dev.GalleryKit).Assembly;

    /// <summary>The number of fighters the crowd bench scene builds.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void SetCrowd(int crowd) => Galleries.CrowdBench.Crowd = crowd;

    /// <summary>Paints every named icon into <paramref name="folder"/>; returns the summary line and the icons that share a picture.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static (string Summary, IReadOnlyList<string> Shared) WriteIconSheet(string folder, string contentDirectory)
    {
        var result = KV.Dev.IconSheet.WriteAll(folder, contentDirectory);
        return (result.Summary(), result.Shared);
    }

    /// <summary>The model sheet's scene (a constant: naming it loads nothing).</summary>
    public const string ModelSheetScene = KV.Dev.ModelSheet.SceneName;

    /// <summary>Points the model sheet's scene at <paramref name="folder"/>; the answers tell the window what to save and when it is saved.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static (Func<string?> Pending, Action<ImageRgba?> Taken) PrepareModelSheet(string folder)
    {
        KV.Dev.ModelSheet.Prepare(folder);
        return (static () => KV.Dev.ModelSheet.Current?.PendingShot, static frame => KV.Dev.ModelSheet.Current?.ShotTaken(frame));
    }

    /// <summary>Paints one frame of every shipped effect into <paramref name="folder"/>; returns the summary line, the effects drawn plain and those that draw nothing.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static (string Summary, IReadOnlyList<string> Plain, IReadOnlyList<string> Empty) WriteEffectSheet(string folder)
    {
        var result = KV.Dev.EffectSheet.WriteAll(folder);
        var plain = result.Frames.Where(f => f.Fallbacks > 0).Select(f => f.Path).Concat(result.Flat).Distinct().ToList();
        return (result.Summary(), plain, result.Empty);
    }

    /// <summary>Starts the headless campaign run of <paramref name="fights"/> fights on <paramref name="host"/>.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static IHeadlessCampaign StartCampaign(EngineHost host, int fights) => new Campaign(KV.Dev.CampaignRun.Start(host, fights));

    /// <summary>
    /// Starts the road tour into <paramref name="folder"/>; the answers tell, once the window closes, whether it
    /// failed or stopped short, and the window what to save and when it is saved.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static (Func<bool> Failed, Func<string?> PendingShot, Action ShotTaken) StartRoadTour(EngineHost host, string folder)
    {
        var tour = KV.Dev.RoadTour.Start(host, folder);
        return (() => tour is { Failed: true } || tour is { Finished: false }, () => tour.PendingShot, tour.ShotTaken);
    }

    private sealed class Campaign(KV.Dev.CampaignRun run) : IHeadlessCampaign
    {
        public bool Finished => run.Finished;
        public bool Failed => run.Failed;

        public long TakePendingWait()
        {
            var wait = run.PendingWaitSeconds;
            run.PendingWaitSeconds = 0;
            return wait;
        }
    }
}

/// <summary>A headless run the frame loop steps until it ends: the workshop's campaign, seen from the executable.</summary>
public interface IHeadlessCampaign
{
    bool Finished { get; }
    bool Failed { get; }

    /// <summary>The seconds of game time the run waits for its next key, taken (the next call answers 0 until it waits again).</summary>
    long TakePendingWait();
}
