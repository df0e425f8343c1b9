/*
 * Builds the node tree of the loading scene and hands its pieces to the components that drive it.
 * Build first lays out the visuals on one canvas, then adds a "Services" node and an
 * "AudioManager" node to the scene, and last attaches LoadingManager to the canvas and fills its
 * fields. The download and retry panels are built hidden, so the scene opens on the backdrop, the
 * logo and the loading bar. No handler is attached here: the retry button goes to LoadingManager
 * as a reference, like the bars and texts.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Ui;
using Casino.Game.App;
using Casino.Game.Art;
using Casino.Game.Screens;
using Casino.Game.Ui;
using Casino.Game.Ui.Audio;
using Pelk;

namespace Casino.Game.Scenes;

/// <summary>The first scene: backdrop, logo, the loading bar, the download panel and the retry message.</summary>
public static class BootScene
{
    public const string Name = "Loading";

    public static void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas(scene);
        GameUi.Backdrop(canvas, GameArt.Boot, "BootBackground");
        GameUi.Picture(canvas, "Logo", GameArt.Boot, "Logo", new Vector2(820, 426), new Vector2(0, 150));

        var bar = GameUi.Bar(canvas, "LoadingBar", GameArt.Boot, new Vector2(1000, 64), new Vector2(0, -300));

        // The panel's offset of -320 plus the inner bar's 20 gives -300, the loading bar's own
        // offset, so the download bar takes the same place on the screen.
        var panel = UiFactory.Node(canvas, "DownloadPanel", new Vector2(1100, 200), new Vector2(0, -320));
        var progress = GameUi.Bar(panel, "ProgressBar", GameArt.Boot, new Vector2(1000, 64), new Vector2(0, 20));
        var progressText = GameUi.Label(panel, "ProgressText", "Downloading.. 0%", new Vector2(1000, 60), new Vector2(0, -50), 34, bold: true);
        panel.SetActive(false);

        var retry = GameUi.Panel(canvas, "RetryPanel", GameArt.Boot, new Vector2(1040, 400), new Vector2(0, -250));
        var retryText = GameUi.Label(retry.Node, "Message", LoadingManager.RetryMessage, new Vector2(880, 170), new Vector2(0, 60), 36);
        retryText.Wrap = true;
        var retryButton = GameUi.Button(retry.Node, "RetryButton", "Retry", GameArt.Boot, "ButtonGold", new Vector2(320, 106), new Vector2(0, -110));
        retry.Node.SetActive(false);

        var services = scene.Add(new Node("Services"));
        services.AddComponent<LoaderUtil>();
        services.AddComponent<Casino.Game.Net.APIManager>();
        // After the request client: the keeper refreshes the stored session as it wakes.
        services.AddComponent<Casino.Game.Account.ImageUtil>();
        services.AddComponent<Casino.Game.Account.SpriteManager>();
        services.AddComponent<Casino.Game.Account.ProfileManager>();
        services.AddComponent<LoadingInstance>();
        services.AddComponent<InternetMonitor>();
        services.AddComponent(new SceneLoader { LoadGroupPrefab = LoadingPopup.Build });

        var audio = scene.Add(new Node("AudioManager"));
        var music = new Node("music");
        audio.AddChild(music);
        // The object initializer runs before AddComponent receives the manager, so bgAudioSource
        // is already set when the component joins its node.
        audio.AddComponent(new AudioManager { bgAudioSource = music.AddComponent(new SoundSource { Loop = true }) });

        var manager = canvas.AddComponent<LoadingManager>();
        manager.slider = bar;
        manager.progressBar = progress;
        manager.panel = panel;
        manager.progressText = progressText;
        manager.retryPanel = retry.Node;
        manager.retryText = retryText;
        manager.retryButton = retryButton;
        manager.targetValue = 1;
    }
}
