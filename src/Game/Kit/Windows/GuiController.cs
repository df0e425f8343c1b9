/*
 * Opens, tracks and closes a scene's windows. Every opening path goes through CreateWindow, which
 * instantiates the template, places its panel, switches its controls off and lists the window. The
 * caller then attaches receivers with PopUpInit before ShowWindow starts the animation, since the
 * end of that animation raises OpenEvent. When the close animation ends, CloseEvent takes the
 * window off the list, destroys its node and runs the caller's callback. A window destroyed
 * without closing leaves the list through Forget, called from its OnDestroy, and the queries also
 * drop dead entries before answering.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Ui;

namespace Pelk;

/// <summary>
/// A scene's window manager: opens windows from templates under itself (or a given parent), keeps
/// the windows now open and shows messages with up to three answers. One per scene: a second one
/// destroys itself. A window counts as open from its creation until its close animation ends or it
/// is destroyed.
/// </summary>
public class GuiController : Component
{
    /// <summary>
    /// Stored in the slots of the current world rather than in a static field, so the result
    /// follows World.Current.
    /// </summary>
    public static GuiController? Instance
    {
        get => World.Current.Slots.Instance<GuiController>();
        set => World.Current.Slots.SetInstance(value);
    }

    /// <summary>Templates that <see cref="ShowPopUpByDescription"/> opens.</summary>
    public List<PopUpTemplate> popUpPrefabs = [];

    /// <summary>
    /// Used by the message overloads that take no template, and as the fallback in CreateMessage
    /// when the given template is null.
    /// </summary>
    public PopUpTemplate? MessageWindowPrefab;

    // Made with the manager rather than on its first frame, so a window opened in the frame the
    // manager is made in still counts.
    public List<PopUpsController> PopupsList = [];

    public bool IsActive { get; private set; } = true;

    protected override void Awake()
    {
        // A failed claim destroys the whole node, including other components and children on it.
        if (!World!.Slots.Claim(this)) Node.Destroy();
    }

    protected override void OnDestroy() => World?.Slots.Release(this);

    public PopUpsController? ShowPopUp(PopUpTemplate? popUpPrefab) => ShowPopUp(popUpPrefab, Node, null, null, null);

    public PopUpsController? ShowPopUp(PopUpTemplate? popUpPrefab, Action? closeCallBack) =>
        ShowPopUp(popUpPrefab, Node, null, null, closeCallBack);

    public PopUpsController? ShowPopUp(PopUpTemplate? popUpPrefab, Action? openCallBack, Action? closeCallBack) =>
        ShowPopUp(popUpPrefab, Node, null, openCallBack, closeCallBack);

    public PopUpsController? ShowPopUp(PopUpTemplate? popUpPrefab, Node? parent, Action? openCallBack, Action? closeCallBack) =>
        ShowPopUp(popUpPrefab, parent, null, openCallBack, closeCallBack);

    /// <summary>Opens a window of the template under <paramref name="parent"/>, first put at the world <paramref name="position"/> when given.</summary>
    public PopUpsController? ShowPopUp(PopUpTemplate? popUpPrefab, Node? parent, Vector3? position, Action? openCallBack, Action? closeCallBack)
    {
        // A null template gives null and neither callback runs. A null or destroyed parent is
        // replaced by the manager's own node.
        if (popUpPrefab == null) return null;
        var window = CreateWindow(popUpPrefab, parent.IsAlive() ? parent! : Node, position);
        window.PopUpInit(
            w =>
            {
                // CreateWindow has already listed the window, so this normally changes nothing;
                // Register's check prevents a second entry.
                Register(w);
                openCallBack?.Invoke();
            },
            w =>
            {
                // The window leaves the list before the callback runs, so a callback that reads
                // HasNoPopUp or opens another window no longer finds this one counted.
                PopupsList.Remove(w);
                w.Node.Destroy();
                closeCallBack?.Invoke();
            });
        window.ShowWindow();
        return window;
    }

    public PopUpsController? ShowPopUpByDescription(string description)
    {
        // The match is exact and case-sensitive, and the first template in list order wins when
        // descriptions repeat.
        var template = popUpPrefabs.Find(p => string.Equals(p.description, description, StringComparison.Ordinal));
        if (template == null)
        {
            Log.Info("Prefab not found : " + description);
            return null;
        }
        return ShowPopUp(template);
    }

    public PopUpsController? GetPopUpWindowByDescription(string description)
    {
        Prune();
        var window = PopupsList.Find(p => string.Equals(p.description, description, StringComparison.Ordinal));
        if (window == null) Log.Info("Window not found : " + description);
        return window;
    }

    public IReadOnlyList<PopUpsController> GetAllPopUps()
    {
        Prune();
        // A live view, not a snapshot: windows opened or closed later show through it. Copy it
        // before a loop that opens or closes windows, because changing the list breaks the
        // enumeration.
        return PopupsList.AsReadOnly();
    }

    public bool HasNoPopUp
    {
        get
        {
            Prune();
            return PopupsList.Count == 0;
        }
    }

    public WarningMessController? ShowMessage(string caption, string message, float showTime, Action? completeCallBack) =>
        ShowMessage(MessageWindowPrefab, caption, message, showTime, completeCallBack);

    /// <summary>A message without answers that closes itself after <paramref name="showTime"/> seconds, running <paramref name="completeCallBack"/> first.</summary>
    public WarningMessController? ShowMessage(PopUpTemplate? template, string caption, string message, float showTime, Action? completeCallBack)
    {
        // Three null callbacks hide all the answer buttons.
        var window = CreateMessage(template, caption, message, null, null, null);
        // The countdown starts together with the open animation, so showTime includes it: with 3
        // seconds and a half-second fade, the message stays fully shown for about 2.5.
        window?.CloseWindow(showTime, completeCallBack);
        return window;
    }

    /// <summary>
    /// A null callback hides its button, here and in the other message methods, so passing null for
    /// cancelCallBack leaves no button to close with.
    /// </summary>
    public WarningMessController? ShowMessageWithCloseButton(string caption, string message, Action? cancelCallBack) =>
        CreateMessage(MessageWindowPrefab, caption, message, null, cancelCallBack, null);

    public WarningMessController? ShowMessageWithYesCloseButton(string caption, string message, Action? yesCallBack, Action? cancelCallBack) =>
        CreateMessage(MessageWindowPrefab, caption, message, yesCallBack, cancelCallBack, null);

    public WarningMessController? ShowMessageWithYesNoButton(string caption, string message, Action? yesCallBack, Action? noCallBack) =>
        CreateMessage(MessageWindowPrefab, caption, message, yesCallBack, null, noCallBack);

    public WarningMessController? ShowMessageWithYesNoCloseButton(string caption, string message, Action? yesCallBack, Action? cancelCallBack, Action? noCallBack) =>
        CreateMessage(MessageWindowPrefab, caption, message, yesCallBack, cancelCallBack, noCallBack);

    public WarningMessController? ShowMessageWithYesNoCloseButton(PopUpTemplate? template, string caption, string message, Action? yesCallBack, Action? cancelCallBack, Action? noCallBack) =>
        CreateMessage(template, caption, message, yesCallBack, cancelCallBack, noCallBack);

    /// <summary>Makes every button, toggle and other control under the manager interactable or not.</summary>
    public void SetControlActivity(bool activity)
    {
        IsActive = activity;
        SetControlsUnder(Node, activity);
    }

    internal static void SetControlsUnder(Node root, bool activity)
    {
        foreach (var control in root.GetComponentsInChildren<Selectable>(includeInactive: true)) control.Interactable = activity;
        foreach (var button in root.GetComponentsInChildren<SceneButton>(includeInactive: true)) button.interactable = activity;
    }

    internal void Forget(PopUpsController window) => PopupsList.Remove(window);

    private WarningMessController? CreateMessage(PopUpTemplate? template, string caption, string message, Action? yesCallBack, Action? cancelCallBack, Action? noCallBack)
    {
        template ??= MessageWindowPrefab;
        if (template == null) return null;
        var made = CreateWindow(template, Node, null);
        if (made is not WarningMessController window)
        {
            Log.Error("the message template \"" + template.description + "\" is not a message window");
            // The window is already listed by now; its OnDestroy calls Forget, which takes it off
            // again.
            made.Node.Destroy();
            return null;
        }
        window.PopUpInit(Register, w =>
        {
            PopupsList.Remove(w);
            w.Node.Destroy();
            // Answer is read when the close animation ends, not at the click. A window closed by
            // its timer still holds None, so no answer callback runs.
            var answer = window.Answer switch
            {
                MessageAnswer.Yes => yesCallBack,
                MessageAnswer.Cancel => cancelCallBack,
                MessageAnswer.No => noCallBack,
                _ => null,
            };
            answer?.Invoke();
        });
        window.SetMessage(caption, message, yesCallBack != null, cancelCallBack != null, noCallBack != null);
        window.ShowWindow();
        return window;
    }

    private PopUpsController CreateWindow(PopUpTemplate template, Node parent, Vector3? position)
    {
        var window = template.Instantiate(parent);
        if (position is { } at) window.Node.Position = at;
        Place(window, parent);
        window.SetControlActivity(false);
        // Needed by the window's OnDestroy, which reaches Forget through it.
        window.Manager = this;
        Register(window);
        return window;
    }

    private void Register(PopUpsController window)
    {
        if (!PopupsList.Contains(window)) PopupsList.Add(window);
    }

    private void Prune() => PopupsList.RemoveAll(w => !w.IsAlive());

    /// <summary>Puts the window's panel where its options say, against the parent's world rectangle.</summary>
    private static void Place(PopUpsController window, Node parent)
    {
        // Must run before ShowWindow: the fader records the panel's position on its first run and
        // animates relative to it.
        var fader = window.Fader;
        var options = fader.winOptions ?? new WindowOpions();
        var panel = fader.Panel;
        if (parent.Rect == null || panel.Rect == null) return;
        var (min, size) = parent.Rect.WorldRect;
        var (panelMin, panelSize) = panel.Rect.WorldRect;
        // Without a computed centre the panel stays where the template put it.
        if (WindowOpions.PlaceCentre(options.instantiatePosition, min, size, panelSize, options.position) is not { } centre) return;
        // Moves by the difference of centres, wherever the pivot lies: a panel spanning 100 to 300
        // has its centre at 200, so a wanted centre of 500 shifts it by 300.
        var shift = centre - (panelMin + panelSize / 2);
        panel.Position += new Vector3(shift, 0);
        if (options.instantiatePosition == Position.CustomPosition) panel.Position = panel.Position with { Z = 0 };
    }
}
