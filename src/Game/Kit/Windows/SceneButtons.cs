using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.App;

namespace Pelk;

/// <summary>Opens its template through the scene's window manager.</summary>
public class ShowGuiPopUp : Component
{
    public PopUpTemplate? popUpPrefab;
    public GuiController? guiController;

    public PopUpsController? ShowPopUp()
    {
        if (!guiController.IsAlive()) guiController = GuiController.Instance;
        return guiController.IsAlive() ? guiController!.ShowPopUp(popUpPrefab) : null;
    }
}

/// <summary>Opens one of its templates, picked at random.</summary>
public class ShowRandomGuiPopUp : Component
{
    public List<PopUpTemplate> popUpPrefabs = [];
    public GuiController? guiController;

    /// <summary>Picks an index below the count given; the shared random source unless set.</summary>
    public Func<int, int> pick = n => Random.Shared.Next(n);

    public PopUpsController? ShowRandomPopUp()
    {
        if (popUpPrefabs.Count == 0) return null;
        if (!guiController.IsAlive()) guiController = GuiController.Instance;
        return guiController.IsAlive() ? guiController!.ShowPopUp(popUpPrefabs[pick(popUpPrefabs.Count)]) : null;
    }
}

/// <summary>A button that opens a web link, when it has one.</summary>
public abstract class LinkButton : Component
{
    public string link = "";

    public void Click()
    {
        if (string.IsNullOrEmpty(link)) return;
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri))
        {
            Log.Warning("Not a link: " + link);
            return;
        }
        AppServices.Of(World!).Links?.Open(uri);
    }
}

public sealed class RateUsButton : LinkButton;

public sealed class SupportButton : LinkButton;

/// <summary>Takes the player to the home screen.</summary>
public sealed class OpenURLButton : Component
{
    public const string HomeScene = "HomePage";

    public void Click() => SceneLoader.Instance?.LoadDynamicScene(HomeScene);
}

/// <summary>An on/off image button: a press flips it, shows its picture and text, and tells its listeners.</summary>
public class ToggleButton : Component
{
    public Image? image;
    public Sprite? onSprite;
    public Sprite? offSprite;
    public Text? text;
    public string onText = "";
    public string offText = "";

    public bool IsOn { get; private set; }

    /// <summary>Raised after a press, with the new state.</summary>
    public UiEvent<bool> clickEvent { get; } = new();

    protected override void Start()
    {
        Node.GetComponent<Button>()?.OnClick.AddListener(Press);
        Refresh();
    }

    public void Press()
    {
        IsOn = !IsOn;
        Refresh();
        clickEvent.Invoke(IsOn);
    }

    public void SetOnWithoutNotify(bool on)
    {
        IsOn = on;
        Refresh();
    }

    private void Refresh()
    {
        if (image.IsAlive()) image!.Sprite = IsOn ? onSprite : offSprite;
        if (text.IsAlive() && (onText.Length > 0 || offText.Length > 0)) text!.Value = IsOn ? onText : offText;
    }
}
