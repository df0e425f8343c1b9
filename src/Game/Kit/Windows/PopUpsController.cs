using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Ui.Audio;

namespace Pelk;

/// <summary>
/// A window template: builds a fresh window under the parent it is given. Its description finds it
/// among a manager's templates.
/// </summary>
public sealed class PopUpTemplate(string description, Func<Node, PopUpsController> build)
{
    public string description { get; } = description;

    public PopUpsController Instantiate(Node parent)
    {
        var window = build(parent);
        if (window.Node.Parent != parent) window.Node.SetParent(parent);
        window.description = description;
        window.Template = this;
        return window;
    }
}

/// <summary>
/// Base of every window: opens once and closes once, each with its sound and its fader's animation.
/// Its controls work only between the end of the open animation and the start of the close.
/// </summary>
public class PopUpsController : Component
{
    public string description = "";

    public bool IsVisible { get; protected set; }

    public event Action<PopUpsController>? OpenEvent;
    public event Action<PopUpsController>? CloseEvent;

    public AudioClip? openClip;
    public bool playOpen = true;
    public AudioClip? closeClip;
    public bool playClose = true;

    /// <summary>One-shot guards: set by the first close and the first open.</summary>
    public bool close;
    public bool open;

    /// <summary>The template this window was made from, for <see cref="CreateWindow"/>.</summary>
    public PopUpTemplate? Template { get; internal set; }

    internal GuiController? Manager;

    public GuiFader_v2 Fader => Node.GetComponent<GuiFader_v2>() ?? Node.AddComponent<GuiFader_v2>();

    public void ShowWindow() => ShowWindow(playOpen);

    public void ShowWindow(bool playSound)
    {
        if (open) return;
        open = true;
        RefreshWindow();
        playOpen = playSound;
        if (playSound)
        {
            var sound = SoundMaster.Instance;
            if (openClip != null) sound?.PlayClip(0, openClip);
            else sound?.SoundPlayOpenWindow(0, null);
        }
        Fader.FadeIn(0, () =>
        {
            SetControlActivity(true);
            IsVisible = true;
            OpenEvent?.Invoke(this);
        });
    }

    public void CloseWindow() => CloseWindow(playClose);

    public void CloseWindow(bool playSound)
    {
        if (close) return;
        close = true;
        SetControlActivity(false);
        playClose = playSound;
        if (playSound)
        {
            var sound = SoundMaster.Instance;
            if (closeClip != null) sound?.PlayClip(0, closeClip);
            else sound?.SoundPlayCloseWindow(0, null);
        }
        Fader.FadeOut(0, () =>
        {
            if (!this.IsAlive()) return;
            IsVisible = false;
            CloseEvent?.Invoke(this);
        });
    }

    public void CloseWindow(float delay) => CloseWindow(delay, null);

    /// <summary>After <paramref name="delay"/> seconds runs <paramref name="completeCallBack"/>, then closes.</summary>
    public void CloseWindow(float delay, Action? completeCallBack) =>
        SimpleTween.Value(Node, 0, delay, delay).AddCompleteCallBack(() =>
        {
            completeCallBack?.Invoke();
            if (this.IsAlive()) CloseWindow(playClose);
        });

    /// <summary>Opens a copy of this window's template through the scene's manager.</summary>
    public PopUpsController? CreateWindow() =>
        Template != null && GuiController.Instance is { } gui ? gui.ShowPopUp(Template) : null;

    public PopUpsController? CreateWindowAndClose(float closeTime)
    {
        var window = CreateWindow();
        window?.CloseWindow(closeTime);
        return window;
    }

    /// <summary>Makes every button, toggle and scene button of the window interactable or not.</summary>
    public void SetControlActivity(bool activity) => GuiController.SetControlsUnder(Node, activity);

    public void PopUpInit(Action<PopUpsController>? openReceiver, Action<PopUpsController>? closeReceiver)
    {
        if (openReceiver != null) OpenEvent += openReceiver;
        if (closeReceiver != null) CloseEvent += closeReceiver;
    }

    /// <summary>Fills the window's content; called as it opens.</summary>
    public virtual void RefreshWindow() { }

    public void SetTextString(Text? text, string value)
    {
        if (text.IsAlive()) text!.Value = value;
    }

    public void SetImageSprite(Image? image, Sprite? sprite)
    {
        if (image.IsAlive()) image!.Sprite = sprite;
    }

    protected override void OnDestroy() => Manager?.Forget(this);
}

/// <summary>A message with a caption and up to three answers.</summary>
public class WarningMessController : PopUpsController
{
    public Text? caption;
    public Text? message;
    public Button? yesButton;
    public Button? noButton;
    public Button? cancelButton;

    public MessageAnswer Answer { get; private set; } = MessageAnswer.None;

    public string Caption
    {
        get => caption?.Value ?? "";
        set => SetTextString(caption, value);
    }

    public string Message
    {
        get => message?.Value ?? "";
        set => SetTextString(message, value);
    }

    protected override void Start()
    {
        yesButton?.OnClick.AddListener(Yes_Click);
        cancelButton?.OnClick.AddListener(Cancel_Click);
        noButton?.OnClick.AddListener(No_Click);
    }

    public void SetMessage(string caption, string message, bool yesButtonActive, bool cancelButtonActive, bool noButtonActive)
    {
        Caption = caption;
        Message = message;
        if (yesButton.IsAlive()) yesButton!.Node.SetActive(yesButtonActive);
        if (cancelButton.IsAlive()) cancelButton!.Node.SetActive(cancelButtonActive);
        if (noButton.IsAlive()) noButton!.Node.SetActive(noButtonActive);
    }

    public void Yes_Click() => Answer_Click(MessageAnswer.Yes);

    public void Cancel_Click() => Answer_Click(MessageAnswer.Cancel);

    public void No_Click() => Answer_Click(MessageAnswer.No);

    private void Answer_Click(MessageAnswer answer)
    {
        // The first answer stands: the window is closing after it.
        if (close) return;
        Answer = answer;
        CloseWindow();
    }
}
