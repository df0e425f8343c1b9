using Casino.Engine.Core;
using Casino.Engine.Input;
using Casino.Game.Ui;

namespace Casino.Game.Screens;

/// <summary>The home screen's entry for tiles: forwards a tap to the pressed tile, opens the poker list.</summary>
public sealed class AddressableDownload : Component
{
    public void CheckAndDownload(string scenename)
    {
        var pressed = World?.GetService<EventSystem>()?.CurrentSelected;
        var tile = pressed?.GetComponentInParent<LoaderScript>();
        if (tile == null)
        {
            CommonUtil.LogError("no game tile was pressed for " + scenename);
            return;
        }
        tile.CheckAndDownload(scenename);
    }

    public void LoadPoker() => World?.Scenes.LoadScene("pokertable");
}
