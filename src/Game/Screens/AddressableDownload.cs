using Casino.Engine.Core;
using Casino.Engine.Input;
using Casino.Game.Ui;

namespace Casino.Game.Screens;

/// <summary>The home screen's entry for tiles: forwards a tap to the tile, opens the poker list.</summary>
public sealed class AddressableDownload : Component
{
    /// <summary>A tap on <paramref name="tile"/>: its own key, whatever the input has selected.</summary>
    public void CheckAndDownload(LoaderScript tile) => tile.CheckAndDownload(tile.ContentKey);

    /// <summary>Forwards to the tile that the player has just pressed (the input's current selection).</summary>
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
