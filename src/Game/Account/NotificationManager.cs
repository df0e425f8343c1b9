using System.Globalization;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Ui;
using Casino.Game.App.Config;
using Casino.Game.Net;
using Casino.Game.Ui;

namespace Casino.Game.Account;

/// <summary>Reply of "api/User/getNotifications".</summary>
public sealed class ResponseDataNotification : ReplyEnvelope
{
    public List<Notifications> notification = [];
}

/// <summary>One notice; <see cref="image"/> is a file name in "uploads/images/", <see cref="added_date"/> a server time.</summary>
public sealed class Notifications
{
    public string? id;
    public string? msg;
    public string? image;
    public string? added_date;
}

/// <summary>The parts of one notice row the list fills: its number, message and date, and the row's button.</summary>
public sealed record NotificationRow(Node Node, Text Number, Text Message, Text Date, Button Button);

/// <summary>
/// The notice list: each time it is enabled it asks for the notices and rebuilds its rows, numbered
/// from 1, with each date in the server-time display; a tap on a row shows its picture in a popup.
/// A date the backend sent in another form shows as it came, and the list goes on.
/// </summary>
public sealed class NotificationManager : Component
{
    /// <summary>The row template: makes one row under the given parent.</summary>
    public Func<Node, NotificationRow>? row;
    public Node? parent;
    /// <summary>Shown when there is nothing to list.</summary>
    public Node? NOdata;
    /// <summary>The picture popup.</summary>
    public Node? notificationbannerimg;
    /// <summary>The popup's picture.</summary>
    public Image? notificationbannerpicture;
    /// <summary>Shown in the popup instead of a picture that did not come (a notice without one, or a failed download).</summary>
    public Node? notificationbannerempty;

    /// <summary>The rows made by the last list that arrived.</summary>
    public List<NotificationRow> rows = [];

    // Each request takes a number; a reply that a later request overtook is dropped.
    private int _request;
    private int _picture;

    protected override void OnEnable() => _ = ShowNotifications();

    /// <summary>Asks for the notices and rebuilds the rows; a failed request leaves the old rows.</summary>
    public async Task ShowNotifications()
    {
        int request = ++_request;
        var api = World?.Slots.Instance<APIManager>();
        if (api == null) return;
        var prefs = Configuration.Prefs;
        ResponseDataNotification reply;
        try
        {
            reply = await api.Post<ResponseDataNotification>(Configuration.Get_Notification,
                [new("user_id", prefs.GetString(PrefKeys.Id)), new("token", prefs.GetString(PrefKeys.Token))]);
        }
        catch (BackendRequestException e)
        {
            Log.Warning("Notification list failed: " + e.Message);
            return;
        }
        if (!this.IsAlive() || request != _request) return;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Notification list: code {reply.code}, {reply.notification.Count} rows"));
        DestroyRows();
        if (reply.code != 200)
        {
            NOdata?.SetActive(true);
            CommonUtil.ShowToast(reply.message ?? "");
            return;
        }
        NOdata?.SetActive(reply.notification.Count == 0);
        if (row == null || !parent.IsAlive()) return;
        for (int i = 0; i < reply.notification.Count; i++)
        {
            var notice = reply.notification[i] ?? new Notifications();
            var made = row(parent!);
            made.Number.Value = (i + 1).ToString(CultureInfo.InvariantCulture);
            made.Message.Value = notice.msg ?? "";
            if (!ServerTime.TryDisplay(notice.added_date, out var date))
            {
                Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Notification row {i + 1}: its date is not a server time"));
                date = notice.added_date ?? "";
            }
            made.Date.Value = date;
            string image = notice.image ?? "";
            made.Button.OnClick.AddListener(() => GetImage(image));
            rows.Add(made);
        }
    }

    /// <summary>Shows the picture of a notice (a file in "uploads/images/") in the popup; nothing shows when it does not download.</summary>
    public void GetImage(string image) => _ = ShowImage(image);

    private async Task ShowImage(string image)
    {
        int picture = ++_picture;
        var pictures = World?.Slots.Instance<ImageUtil>();
        if (pictures == null) return;
        var sprite = await pictures.GetSpriteFromURLAsync(Configuration.NotificationBannerImage + image);
        if (!this.IsAlive() || picture != _picture) return;
        if (notificationbannerpicture.IsAlive())
        {
            notificationbannerpicture!.Sprite = sprite;
            notificationbannerpicture.Enabled = sprite != null;
        }
        notificationbannerempty?.SetActive(sprite == null);
        notificationbannerimg?.SetActive(true);
    }

    private void DestroyRows()
    {
        foreach (var made in rows)
            if (made.Node.IsAlive()) made.Node.Destroy();
        rows.Clear();
    }
}
