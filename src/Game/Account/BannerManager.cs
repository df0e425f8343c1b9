using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Ui;

namespace Casino.Game.Account;

/// <summary>One banner tile: its node and the image its picture goes in.</summary>
public sealed record BannerTile(Node Node, Image Picture);

/// <summary>
/// The home banner strip and the welcome popup. The strip shows the keeper's banners as tiles in a
/// scroll view, rebuilt when the component is created and each time it is enabled; the first enable
/// of a run also opens the welcome popup with the keeper's welcome banner. The home screen enables
/// it once the welcome banner was fetched.
/// </summary>
public sealed class BannerManager : Component
{
    public const float DelaySeconds = 0.2f;

    /// <summary>The welcome popup's picture.</summary>
    public Image? banner_img;
    /// <summary>The welcome popup.</summary>
    public Node? banner_obj;
    /// <summary>The tile template: makes one tile under the given parent.</summary>
    public Func<Node, BannerTile>? bannerTile;
    /// <summary>Where tiles are made; it sits inside <see cref="scroll"/>.</summary>
    public Node? bannerparent;
    public ScrollRect? scroll;
    /// <summary>When set, enabling the component does nothing.</summary>
    public bool isEnableFalse;

    /// <summary>The tiles made, in the keeper's order.</summary>
    public List<Node> app_banner = [];

    protected override void Awake() => Rebuild();

    protected override void OnEnable()
    {
        if (isEnableFalse) return;
        DestroyTiles();
        var pictures = World?.Slots.Instance<ImageUtil>();
        if (pictures is { bannerloaded: false })
        {
            ShowWelcome();
            pictures.bannerloaded = true;
        }
        Rebuild();
    }

    private void ShowWelcome()
    {
        if (!banner_obj.IsAlive()) return;
        PopUpUtil.ButtonClick(banner_obj!);
        var picture = SpriteManager.Instance?.welcome_app_banner;
        if (banner_img.IsAlive())
        {
            banner_img!.Sprite = picture;
            // A welcome banner that failed to download leaves the frame without a blank picture in it.
            banner_img.Enabled = picture != null;
        }
        CommonUtil.CheckLog("RES_check + banner open");
    }

    /// <summary>Makes one tile per banner the keeper holds, in its order; a banner that did not download gets none.</summary>
    public void Rebuild()
    {
        DestroyTiles();
        var keeper = World?.Slots.Instance<SpriteManager>();
        if (keeper == null || bannerTile == null || !bannerparent.IsAlive()) return;
        foreach (Sprite? picture in keeper.app_banner)
        {
            if (picture == null) continue;
            var tile = bannerTile(bannerparent!);
            tile.Picture.Sprite = picture;
            app_banner.Add(tile.Node);
        }
        CancelInvoke(nameof(Delay));
        Invoke(Delay, DelaySeconds, nameof(Delay));
    }

    /// <summary>Brings the strip back to its start.</summary>
    public void Delay()
    {
        if (!scroll.IsAlive() || scroll!.Content?.Rect is not { } content) return;
        scroll.StopMovement();
        content.AnchoredPosition = content.AnchoredPosition with { Y = 0 };
    }

    private void DestroyTiles()
    {
        foreach (var tile in app_banner)
            if (tile.IsAlive()) tile.Destroy();
        app_banner.Clear();
    }
}
