using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Game.App;
using Casino.Game.Ui;

namespace Casino.Game.Screens;

/// <summary>
/// Opens downloadable scenes by address ("HomePage.scene"): makes sure the content the address
/// needs is on the device (downloading what is missing), then replaces the current scene with it.
/// </summary>
public static class ContentScenes
{
    public const string SceneExtension = ".scene";

    /// <summary>The scene name an address opens: the address without its scene-file extension.</summary>
    public static string SceneName(string address) =>
        address.EndsWith(SceneExtension, StringComparison.Ordinal) ? address[..^SceneExtension.Length] : address;

    /// <summary>The address of a scene name or address: with the scene-file extension, once.</summary>
    public static string Address(string sceneOrAddress) =>
        sceneOrAddress.EndsWith(SceneExtension, StringComparison.Ordinal) ? sceneOrAddress : sceneOrAddress + SceneExtension;

    /// <summary>Starts opening the scene; the returned operation reports progress and the outcome.</summary>
    public static ContentSceneLoad LoadAsync(string sceneOrAddress)
    {
        var load = new ContentSceneLoad(Address(sceneOrAddress));
        _ = load.RunAsync();
        return load;
    }
}

/// <summary>A downloadable scene being opened: download progress first, then the scene switch.</summary>
public sealed class ContentSceneLoad
{
    private SceneLoadOperation? _scene;

    internal ContentSceneLoad(string address) => Address = address;

    public string Address { get; }

    /// <summary>0 to 0.9 while content arrives and the scene loads; 1 once it is open.</summary>
    public float Progress { get; private set; }
    public bool IsDone { get; private set; }
    public bool Failed { get; private set; }
    public Task<bool> Completion => _done.Task;

    private readonly TaskCompletionSource<bool> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal async Task RunAsync()
    {
        var world = AppServices.World;
        var name = ContentScenes.SceneName(Address);
        try
        {
            if (world.Scenes.Find(name) == null)
                throw new InvalidOperationException($"no scene is registered for the address '{Address}'");
            var content = AppServices.Content;
            if (content != null && !content.IsCached(Address))
            {
                var download = content.Download(Address);
                while (!download.IsDone)
                {
                    Progress = download.Progress * 0.5f;
                    await world.NextFrame();
                }
                download.Release();
                if (!download.Succeeded) throw new InvalidOperationException(download.Error ?? "download failed");
            }
            _scene = world.Scenes.LoadScene(name);
            Progress = 0.9f;
            while (!_scene.IsDone) await world.NextFrame();
            if (_scene.Failed) throw new InvalidOperationException(_scene.Error);
            Progress = 1;
            Finish(true);
        }
        catch (Exception e)
        {
            CommonUtil.LogError("Failed to load scene " + Address + ": " + e.Message);
            Finish(false);
        }
    }

    private void Finish(bool ok)
    {
        Failed = !ok;
        IsDone = true;
        _done.TrySetResult(ok);
    }
}
