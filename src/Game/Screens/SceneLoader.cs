using System.Collections;
using System.Globalization;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Scheduling;
using Casino.Engine.Ui;
using Casino.Game.Screens;
using Casino.Game.Ui;

namespace Pelk;

/// <summary>
/// Every change of screen: opens the next scene behind a loading popup whose bar steps along with
/// the load, holds a second once it is full, then lets the new scene in. Downloadable scenes are
/// opened by address through the content, built-in ones by name or build index. One switch at a
/// time: a request while one runs is ignored, and a load that fails closes the popup and says so.
/// A downloadable scene's switch is over once the scene is in, bar or hold still running or not.
/// </summary>
public sealed class SceneLoader : Component
{
    /// <summary>The running world's loader.</summary>
    public static SceneLoader? Instance
    {
        get => World.Current.Slots.Instance<SceneLoader>();
        set => World.Current.Slots.SetInstance(value);
    }

    /// <summary>The marker each switch puts in the scene it leaves; its end tells the new scene is in.</summary>
    public const string LoadControllerName = "LoadController";

    public const string LoadFailedMessage = "Couldn't open that screen. Please try again.";

    /// <summary>Builds the loading popup in the given scene and answers its root; none shown when empty.</summary>
    public Func<Scene, Node>? LoadGroupPrefab;

    /// <summary>The bar's value, 0 to 1.</summary>
    public float loadProgress;

    /// <summary>The popup of the running switch, and the progress bar found inside it.</summary>
    public Node? LoadGroup;
    public PSlider? simpleSlider;

    /// <summary>True while a switch runs.</summary>
    public bool loading;

    private ContentSceneLoad? _dynamicLoad;
    private SceneLoadOperation? _sceneLoad;

    private const float ApprLoadTimeStart = 0.25f;
    private const float apprLoadTimeMin = 0.2f;
    private const float apprLoadTimeMax = 5f;
    private const int steps = 25;
    private const float iStep = 0.04f;

    protected override void Awake()
    {
        if (!World!.Slots.ClaimForRun(this)) return;
    }

    protected override void OnDestroy()
    {
        // A scene held back for the bar must not stay held when nothing is left to release it.
        if (_sceneLoad is { AllowSceneActivation: false } held) held.AllowSceneActivation = true;
        World?.Slots.Release(this);
    }

    /// <summary>Opens the downloadable scene with this name or address ("HomePage", "Rummy_13") behind the popup.</summary>
    public void LoadDynamicScene(string sceneName)
    {
        var current = World?.Scenes.Current;
        int index = current != null && current.Name == ContentScenes.SceneName(sceneName) ? current.BuildIndex : -1;
        Log.Info("Scene name " + sceneName + " index " + index.ToString(CultureInfo.InvariantCulture));
        Begin(new Target(sceneName, -1, Dynamic: true), null, null);
    }

    /// <summary>Opens the built-in scene with this build index behind the popup.</summary>
    public void LoadScene(int scene) => LoadScene(scene, null, null);

    public void LoadScene(int scene, Action? completeCallBack) => LoadScene(scene, null, completeCallBack);

    /// <summary>As <see cref="LoadScene(int)"/>, telling <paramref name="progresUpdate"/> every value of the bar.</summary>
    public void LoadScene(int scene, Action<float>? progresUpdate, Action? completeCallBack) =>
        Begin(new Target(null, scene, Dynamic: false), progresUpdate, completeCallBack);

    /// <summary>Opens the built-in scene with this name behind the popup.</summary>
    public void LoadScene(string sceneName) => Begin(new Target(sceneName, -1, Dynamic: false), null, null);

    public void ReLoadCurrentScene() => LoadScene(GetCurrentSceneBuildIndex());

    public string GetCurrentSceneName() => World?.Scenes.Current.Name ?? "";

    public int GetCurrentSceneBuildIndex() => World?.Scenes.Current.BuildIndex ?? -1;

    private readonly record struct Target(string? Name, int Index, bool Dynamic)
    {
        public override string ToString() => Name ?? "#" + Index.ToString(CultureInfo.InvariantCulture);
    }

    private void Begin(Target target, Action<float>? progresUpdate, Action? completeCallBack)
    {
        if (loading)
        {
            Log.Info("Scene switch to " + target + " ignored: another switch is running");
            return;
        }
        if (World == null || !IsActiveAndEnabled)
        {
            CommonUtil.LogError("the scene loader is not running; cannot open " + target);
            return;
        }
        loading = true;
        StartRoutine(Switch(target, progresUpdate, completeCallBack));
    }

    private IEnumerator Switch(Target target, Action<float>? progresUpdate, Action? completeCallBack)
    {
        var scenes = World!.Scenes;
        var marker = scenes.Current.Add(new Node(LoadControllerName));
        loading = true;
        loadProgress = 0;
        float apprLoadTime = ApprLoadTimeStart;
        float loadTime = 0;

        // The popup counts as shown once it is made; its fade-in runs along with the first steps.
        LoadGroup = LoadGroupPrefab != null ? ShowPopUp(scenes.Current) : null;
        simpleSlider = LoadGroup.IsAlive() ? LoadGroup!.GetComponentInChildren<PSlider>(includeInactive: true) : null;
        simpleSlider?.SetValueWithoutNotify(loadProgress);

        Func<float> progress;
        Func<bool> failed;
        if (target.Dynamic)
        {
            var load = _dynamicLoad = ContentScenes.LoadAsync(target.Name!);
            progress = () => load.Progress;
            failed = () => load.Failed;
        }
        else
        {
            var load = _sceneLoad = target.Name != null
                ? scenes.LoadSceneAsync(target.Name, allowActivation: false)
                : scenes.LoadSceneAsync(target.Index, allowActivation: false);
            progress = () => load.Progress;
            failed = () => load.Failed;
        }
        double lastTime = Clock.UnscaledTime;

        // A downloadable scene comes in as soon as it is loaded, taking the popup with the scene it
        // replaces; from then on nothing of the switch is left on screen, so it ends there and the
        // new scene's buttons work at once.
        bool arrived() => target.Dynamic && !marker.IsAlive();

        while (true)
        {
            if (failed())
            {
                Fail(target, marker);
                yield break;
            }
            if (arrived()) break;
            if (loadProgress >= 0.99f && progress() >= 0.9f) break;
            double now = Clock.UnscaledTime;
            loadTime += (float)(now - lastTime);
            lastTime = now;
            loadProgress = Math.Clamp(loadProgress + iStep, 0, 1);
            if (simpleSlider.IsAlive()) simpleSlider!.SetFillAmount(loadProgress);
            apprLoadTime = NextLoadEstimate(apprLoadTime, loadTime, progress());
            progresUpdate?.Invoke(loadProgress);
            yield return new WaitForSecondsRealtime(apprLoadTime / steps);
        }

        double holdEnd = Clock.UnscaledTime + 1.0;
        while (Clock.UnscaledTime < holdEnd - 1e-5 && !arrived()) yield return null;
        Log.Info("------------->SceneActivation -  Load time: " + loadTime.ToString(CultureInfo.InvariantCulture));
        if (target.Dynamic) CloseLoadGroup();
        else _sceneLoad!.AllowSceneActivation = true;

        while (marker.IsAlive())
        {
            if (failed())
            {
                Fail(target, marker);
                yield break;
            }
            yield return null;
        }
        CloseLoadGroup();
        _dynamicLoad = null;
        _sceneLoad = null;
        completeCallBack?.Invoke();
        loading = false;
    }

    /// <summary>
    /// The estimated load time after a step: once half of it has passed, 10 % longer (up to 5 s)
    /// while the load itself is below half, 10 % shorter (down to 0.2 s) once it is past half.
    /// </summary>
    internal static float NextLoadEstimate(float apprLoadTime, float loadTime, float loadProgress)
    {
        if (loadTime < apprLoadTime * 0.5f) return apprLoadTime;
        if (loadProgress < 0.5f) return Math.Min(apprLoadTimeMax, apprLoadTime * 1.1f);
        if (loadProgress > 0.5f) return Math.Max(apprLoadTimeMin, apprLoadTime / 1.1f);
        return apprLoadTime;
    }

    private Node? ShowPopUp(Scene scene)
    {
        try
        {
            return LoadGroupPrefab!(scene);
        }
        catch (Exception e)
        {
            // A broken popup must not stop the switch: it runs without one.
            CommonUtil.LogError("the loading popup could not be shown: " + e.Message);
            return null;
        }
    }

    private void CloseLoadGroup()
    {
        if (LoadGroup.IsAlive()) LoadGroup!.Destroy();
        LoadGroup = null;
        simpleSlider = null;
    }

    private void Fail(Target target, Node marker)
    {
        Log.Warning("Scene switch to " + target + " failed; staying on " + GetCurrentSceneName());
        CloseLoadGroup();
        if (marker.IsAlive()) marker.Destroy();
        _dynamicLoad = null;
        _sceneLoad = null;
        loading = false;
        CommonUtil.ShowToast(LoadFailedMessage);
    }
}
