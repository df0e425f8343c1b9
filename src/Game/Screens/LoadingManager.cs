using System.Collections;
using System.Globalization;
using Casino.Engine.Content;
using Casino.Engine.Core;
using Casino.Engine.Scheduling;
using Casino.Engine.Diagnostics;
using Casino.Engine.Ui;
using Casino.Game.App;
using Casino.Game.App.Config;
using Casino.Game.Ui;

namespace Casino.Game.Screens;

/// <summary>
/// The boot scene's controller: makes sure the sign-in and home content is on the device,
/// downloading it with a progress bar when it is not, then opens the home scene for a signed-in
/// player and the sign-in scene otherwise. A failed size query or download shows a message with a
/// retry button, so the player is never left on a frozen bar.
/// </summary>
public sealed class LoadingManager : Component
{
    public Slider? slider;
    public float duration = 2f;
    public float startTime;
    public float startValue;
    public float targetValue;

    public Slider? progressBar;
    public Node? panel;
    public Text? progressText;
    public string packedTogetherGroupLabel = "Login-Home";

    /// <summary>Shown in place of a dead end when the content can't be reached: message text and retry button.</summary>
    public Node? retryPanel;
    public Text? retryText;
    public Button? retryButton;

    public Node? download_text;
    public Node? playbutton;

    private Routine? _boot;

    public const string RetryMessage = "Couldn't download the game content. Check your connection and try again.";

    protected override void Awake()
    {
        if (Node.Scene is { } scene) scene.Orientation = ScreenOrientation.Landscape;
        retryButton?.OnClick.AddListener(CheckAndDownload);
    }

    protected override void Start() => CheckAndDownload();

    /// <summary>Starts the boot routine again (the retry button's action).</summary>
    public void CheckAndDownload()
    {
        retryPanel?.SetActive(false);
        StopRoutine(_boot);
        _boot = StartRoutine(Boot(packedTogetherGroupLabel));
    }

    private static IContentService Content => AppServices.Content
        ?? throw new InvalidOperationException("no content service is registered");

    private IEnumerator Boot(string group)
    {
        var query = new TaskWait<long>(SizeQuery(group));
        yield return query;
        if (!query.Succeeded)
        {
            Fail("Failed to get download size.");
            yield break;
        }
        long size = query.Result;
        if (size == 0)
        {
            Log.Info("Asset is in Cache !");
            Log.Info("Group " + group + " is already cached, loading directly.");
            yield return FillBarFromCache();
            yield break;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Group {0} needs to be downloaded. Size: {1} bytes.", group, size));
        yield return DownloadGroup(group);
    }

    private static Task<long> SizeQuery(string group)
    {
        try { return Content.GetDownloadSizeAsync(group); }
        catch (Exception e) { return Task.FromException<long>(e); }
    }

    private IEnumerator FillBarFromCache()
    {
        while (Clock.Time - startTime < duration)
        {
            SetSlider(startValue + (targetValue - startValue) * (float)Math.Max(0, (Clock.Time - startTime) / duration));
            yield return null;
        }
        SetSlider(targetValue);
        CommonUtil.CheckLog("+ name " + Configuration.GetName());
        _ = ContentScenes.LoadAsync(NextScene() + ContentScenes.SceneExtension);
    }

    private IEnumerator DownloadGroup(string group)
    {
        var again = new TaskWait<long>(SizeQuery(group));
        yield return again;
        if (!again.Succeeded)
        {
            Fail("Failed to get download size.");
            yield break;
        }

        Log.Info("Downloading " + group + "...");
        var download = Content.Download(group);
        while (!download.IsDone)
        {
            ShowProgress(download.Progress);
            yield return null;
        }
        if (!download.Succeeded)
        {
            Fail("Failed to download group: " + group);
            yield break;
        }
        Log.Info("Successfully downloaded group: " + group);
        download.Release();

        float from = progressBar?.Value ?? 0;
        float elapsed = 0;
        while (elapsed < 0.2f)
        {
            elapsed += Clock.DeltaTime;
            ShowProgress(from + (1 - from) * Math.Min(elapsed / 0.2f, 1));
            yield return null;
        }

        string scene = NextScene();
        Log.Info("Loading scene: " + scene);
        _ = ReportOpening(ContentScenes.LoadAsync(scene + ContentScenes.SceneExtension), scene);
    }

    // Not a step of the boot routine: the opening replaces this scene, and the routine ends with it.
    private static async Task ReportOpening(ContentSceneLoad load, string scene)
    {
        if (await load.Completion) CommonUtil.ShowToast(scene + " loaded successfully!");
        else Log.Error("Failed to load scene: " + scene);
    }

    /// <summary>The bar and its text: the fraction as a whole percentage, a half to the even neighbour.</summary>
    private void ShowProgress(float fraction)
    {
        panel?.SetActive(true);
        if (progressBar != null) progressBar.Value = fraction;
        int percent = Percent(fraction);
        if (progressText != null) progressText.Value = "Downloading.. " + percent.ToString(CultureInfo.InvariantCulture) + "%";
        Log.Info("Percent %:" + percent.ToString(CultureInfo.InvariantCulture));
    }

    internal static int Percent(float fraction) => (int)Math.Round((decimal)fraction * 100, MidpointRounding.ToEven);

    private void SetSlider(float value)
    {
        if (slider != null) slider.Value = value;
    }

    private static string NextScene() => Configuration.GetId().Length > 0 ? "HomePage" : "LoginRegister";

    private void Fail(string line)
    {
        Log.Error(line);
        if (retryPanel == null) return;
        if (retryText != null) retryText.Value = RetryMessage;
        retryPanel.SetActive(true);
    }
}
