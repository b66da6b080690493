using System.Collections;
using KV.Core.Resources;

namespace KV.Scenes;

/// <summary>A scene change asked of the <see cref="SceneLoader"/>.</summary>
public sealed class LoadSceneRequest
{
    internal static readonly Action Noop = static () => { };

    public LoadSceneRequest(string sceneName, Action? onLoaded = null)
    {
        SceneName = sceneName ?? throw new ArgumentNullException(nameof(sceneName));
        OnLoaded = Noop;
        if (onLoaded is not null) OnLoaded += onLoaded;
    }

    public LoadSceneRequest(SceneKind scene, Action? onLoaded = null) : this(scene.ToString(), onLoaded) { }

    public string SceneName { get; }

    /// <summary>Run once the load has finished; never null.</summary>
    public Action OnLoaded { get; }

    /// <summary>Run when the loader turns the request away because another load is running.</summary>
    public Action? OnRejected { get; set; }
}

/// <summary>
/// Every scene change after the title: the current scene is replaced by the small "Loading" scene, the target is
/// loaded additively behind it while the bar fills (the engine load fills <see cref="LoadShare"/>, the target
/// scene's own set-up reports fill <see cref="SceneShare"/>), and the loading screen goes when the target says it is ready.
/// </summary>
public sealed class SceneLoader
{
    public const float LoadShare = 0.4f;
    public const float SceneShare = 0.6f;
    public const string LoadingSceneName = "Loading";
    public const string BusyMessage = "Is in loading scene";

    private Behaviour? _runner;
    private LoadSceneRequest? _request;
    private bool _completed;

    public string CurrentScene { get; private set; } = string.Empty;
    public float DisplayedProgress { get; private set; }
    public bool IsLoading { get; private set; }
    public KV.Feature.LS.SceneView? View { get; private set; }

    /// <summary>Raised with the scene's name each time a load ends with the scene ready.</summary>
    public event Action<string>? Loaded;

    /// <summary>How often the music rule stopped the background music.</summary>
    public int MusicStops { get; private set; }

    /// <summary>
    /// Starts a scene change and returns at once. While another load runs the request is turned away: the error
    /// "Is in loading scene" is logged, its <see cref="LoadSceneRequest.OnRejected"/> runs and false is returned.
    /// </summary>
    public bool LoadScene(LoadSceneRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsLoading)
        {
            Log.Error(BusyMessage);
            request.OnRejected?.Invoke();
            return false;
        }
        if (StopsMusic(CurrentScene, request.SceneName))
        {
            MusicStops++;
            KV.Feature.SFX.SoundController.Instance?.StopMusic();
        }
        CurrentScene = request.SceneName;
        DisplayedProgress = 0;
        IsLoading = true;
        _completed = false;
        _request = request;
        View = null;
        Runner().StartRoutine(ShowLoadingScene(request));
        return true;
    }

    /// <summary>Whether changing from <paramref name="current"/> to <paramref name="requested"/> stops the background music.</summary>
    public static bool StopsMusic(string current, string requested) =>
        (current == nameof(GameScene.Dungeon) && requested != nameof(GameScene.Dungeon))
        || (current == nameof(GameScene.Main) && requested == nameof(GameScene.Dungeon));

    /// <summary>The loaded scene did this fraction of its own set-up since its last report.</summary>
    public void ReportProgress(float fraction, Action? continuation) => AddProgress(SceneShare * fraction, continuation);

    /// <summary>The loaded scene is ready: fill the bar, end the load, run the continuation.</summary>
    public void FinishLoading(Action? continuation)
    {
        void Finish()
        {
            // A second finish of the same load only runs its own continuation: the load ends once.
            if (!_completed && _request is { } request)
            {
                // A fight stutters when its code compiles as it first runs: its load waits for the warm-up.
                if (request.SceneName == nameof(GameScene.Dungeon) && EngineHost.Current is { WarmingUp: { } warming } host && warming())
                {
                    Runner().StartRoutine(AfterWarmup(host, warming, Finish));
                    return;
                }
                _completed = true;
                IsLoading = false;
                Log.Info("Scene ready: " + request.SceneName);
                request.OnLoaded();
                Loaded?.Invoke(request.SceneName);
                continuation?.Invoke();
                if (View is { } view)
                {
                    View = null;
                    view.CloseLoadingView();
                }
                return;
            }
            continuation?.Invoke();
        }

        if (DisplayedProgress < 1f && IsLoading) AddProgress(1f - DisplayedProgress, Finish);
        else Finish();
    }

    /// <summary>Grows the bar by <paramref name="amount"/>; the continuation runs when the bar animation ends.</summary>
    public void AddProgress(float amount, Action? continuation)
    {
        if (amount == 0 || !IsLoading) return;
        continuation ??= LoadSceneRequest.Noop;
        if (View is { } view && EngineObject.IsAlive(view))
        {
            view.AnimateProgress(amount, v => DisplayedProgress = v, continuation);
            return;
        }
        // Without a loading screen there is nothing to animate; the bar's value moves at once.
        DisplayedProgress += amount;
        continuation();
    }

    /// <summary>Holds the full bar until the platform's warm-up is done (or has had its time), then finishes.</summary>
    private static IEnumerator AfterWarmup(EngineHost host, Func<bool> warming, Action finish)
    {
        double until = host.Time.RealtimeSinceStartup + EngineHost.WarmupWaitSeconds;
        while (warming() && host.Time.RealtimeSinceStartup < until) yield return null;
        host.WarmingUp = null; // done, or waited for long enough: later loads do not wait
        finish();
    }

    private IEnumerator ShowLoadingScene(LoadSceneRequest request)
    {
        var host = EngineHost.RequireCurrent();
        host.Scenes.LoadScene(LoadingSceneName, LoadSceneMode.Single);
        yield return null;
        View = host.FindObjectOfType<KV.Feature.LS.SceneView>(includeInactive: true);
        View?.ShowLoadingView();
        Runner().StartRoutine(LoadTarget(request.SceneName));
    }

    private IEnumerator LoadTarget(string sceneName)
    {
        var host = EngineHost.RequireCurrent();
        var operation = host.Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
        if (operation.Error is not null)
        {
            // The engine logged the unknown scene; end the load instead of waiting forever.
            IsLoading = false;
            View?.CloseLoadingView();
            View = null;
            yield break;
        }
        operation.AllowSceneActivation = false;
        operation.Completed += op =>
        {
            if (op.Scene is { } scene) host.Scenes.SetActiveScene(scene);
        };
        float raw = 0, shown = 0, previous = 0;
        bool done = false;

        void Report(float v)
        {
            AddProgress((v - previous) * LoadShare, LoadSceneRequest.Noop);
            previous = v;
        }

        while (true)
        {
            if (operation.Progress >= 0.9f && done)
            {
                Report(1f);
                operation.AllowSceneActivation = true;
                yield break;
            }
            if (raw < 1f)
            {
                raw = operation.Progress;
                if (operation.Progress >= 0.9f) raw = 1f;
            }
            if (raw >= shown) shown = raw;
            if (raw == 1f && raw <= shown)
            {
                done = true;
                shown = 1f;
            }
            Report(shown);
            yield return null;
        }
    }

    private Behaviour Runner()
    {
        if (_runner is not null && EngineObject.IsAlive(_runner)) return _runner;
        var go = new GameObject("SceneLoader");
        go.AddComponent<KV.Core.Prefs.PersistAcrossScenes>();
        _runner = go.AddComponent<LoaderRoutines>();
        return _runner;
    }

    /// <summary>Hosts the loader's routines; lives across scene loads.</summary>
    public sealed class LoaderRoutines : Behaviour;
}
