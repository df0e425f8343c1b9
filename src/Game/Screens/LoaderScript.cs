using System.Collections;
using System.Globalization;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Render;
using Casino.Engine.Scheduling;
using Casino.Engine.Ui;
using Casino.Game.App;
using Casino.Game.Ui;

namespace Casino.Game.Screens;

/// <summary>
/// A game tile of the home screen: the first tap downloads the game's content with a fill on the
/// tile, a later tap opens the game. The screen's builder hands the tile its content key and its
/// parts: the download overlay, its fill and text, and the tile's images that fade meanwhile.
/// </summary>
public sealed class LoaderScript : Component
{
    /// <summary>The content key a tap on this tile downloads or opens (a short game name or a scene address).</summary>
    public string ContentKey = "";
    public Node? Panel;
    public Image? slider;
    public Text? text;
    public List<Image> AllImages = [];
    public int Count;

    /// <summary>
    /// How the running world's tiles open their games: through the scene switcher, behind its loading
    /// popup, unless a test puts a stand-in here. Each world has its own.
    /// </summary>
    public static Action<string> OpenScene
    {
        get => World.Current.Slots.Get<SceneOpener>().Open;
        set => World.Current.Slots.Get<SceneOpener>().Open = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>One world's way of opening a tile's game.</summary>
    private sealed class SceneOpener
    {
        public Action<string> Open = scene =>
        {
            if (Pelk.SceneLoader.Instance.IsAlive()) Pelk.SceneLoader.Instance!.LoadDynamicScene(scene);
            else CommonUtil.LogError("no scene loader is running to open " + scene);
        };
    }

    /// <summary>The tile's tap: <paramref name="scenename"/> is a short game name or a scene address.</summary>
    public void CheckAndDownload(string scenename) => StartRoutine(Tap(scenename));

    private IEnumerator Tap(string name)
    {
        var query = new TaskWait<long>(SizeQuery(name));
        yield return query;
        long size = query.Succeeded ? query.Result : 0;
        if (size == 0)
        {
            Log.Info("Group " + name + " is already downloaded.");
            Open(name);
            yield break;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Group {0} needs to be downloaded. Size: {1} bytes.", name, size));
        yield return Download(name);
    }

    private void Open(string name)
    {
        if (slider != null)
        {
            SetTransparency(255);
            Panel?.SetActive(false);
        }
        string scene = name switch
        {
            "point" => "PointTable",
            "pool" => "Join_Table(Pool)",
            "deal" => "Join_Table(Deal)",
            "teenpatti" => "TeenPatti_GamePlay",
            _ => name,
        };
        if (scene == name) Log.Info("Name of Load Scene:" + name);
        World!.Slots.Get<SceneOpener>().Open(scene);
    }

    private IEnumerator Download(string name)
    {
        bool failed = false;
        Panel?.SetActive(true);
        SetTransparency(180);

        var again = new TaskWait<long>(SizeQuery(name));
        yield return again;
        if (!again.Succeeded)
        {
            Log.Error("Failed to get download size.");
            failed = true;
        }
        else if (again.Result == 0)
        {
            Log.Info(name + " is already downloaded.");
            Panel?.SetActive(false);
            SetTransparency(255);
        }
        else
        {
            Log.Info("Downloading " + name + "...");
            var download = AppServices.Content!.Download(name);
            while (!download.IsDone)
            {
                if (text != null) text.Color = ColorF.White;
                Panel?.SetActive(true);
                if (slider != null) slider.FillAmount = download.Progress;
                int percent = LoadingManager.Percent(download.Progress);
                if (text != null) text.Value = "Downloading.. " + percent.ToString(CultureInfo.InvariantCulture) + "%";
                Log.Info("Percent %:" + percent.ToString(CultureInfo.InvariantCulture) + "Progress %:" + download.Progress.ToString(CultureInfo.InvariantCulture));
                yield return null;
            }
            if (download.Succeeded)
            {
                Log.Info("Successfully downloaded group: " + name);
                download.Release();
            }
            else
            {
                Log.Error("Failed to download group: " + name);
                failed = true;
            }
        }

        if (!failed) CommonUtil.ShowToast("Download Successfully...");
        Panel?.SetActive(false);
        SetTransparency(255);
    }

    private static Task<long> SizeQuery(string key)
    {
        try
        {
            var content = AppServices.Content ?? throw new InvalidOperationException("no content service is registered");
            return content.GetDownloadSizeAsync(key);
        }
        catch (Exception e)
        {
            return Task.FromException<long>(e);
        }
    }

    /// <summary>The alpha of every tile image still there, from 0 to 255; the other channels stay.</summary>
    public void SetTransparency(float alphaValue)
    {
        float alpha = Math.Clamp(alphaValue, 0, 255) / 255f;
        foreach (var image in AllImages)
            if (image.IsAlive()) image.Color = image.Color.WithAlpha(alpha);
        Log.Info("SetTransparency " + alphaValue.ToString(CultureInfo.InvariantCulture) + " on " +
                 string.Join(", ", AllImages.Where(i => i.IsAlive()).Select(i => i.Node.Name)));
    }
}
