using System.Globalization;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Render;
using Casino.Engine.Tweens;
using Casino.Engine.Ui;
using Casino.Game.App.Config;
using Casino.Game.Net;
using Casino.Game.Ui;

namespace Casino.Game.Account;

/// <summary>The ticket status and category codes and their names, both ways, and the ticket date.</summary>
public static class TicketCodes
{
    public const string Unknown = "Unknown";
    public const string InvalidDate = "Invalid Date";

    private static readonly (string Code, string Name)[] Statuses = [("0", "Pending"), ("1", "Processing"), ("2", "Resolved")];
    private static readonly (string Code, string Name)[] Categories = [("1", "Withdraw"), ("2", "Deposit"), ("3", "Others")];

    /// <summary>The category names in code order, as the form offers them.</summary>
    public static IReadOnlyList<string> CategoryNames { get; } = [.. Categories.Select(c => c.Name)];

    public static string StatusName(string? code) => NameOf(Statuses, code);

    public static string CategoryName(string? code) => NameOf(Categories, code);

    /// <summary>The code of a category name shown on the form, or null for any other text.</summary>
    public static string? CategoryCode(string? name)
    {
        foreach (var (code, shown) in Categories)
            if (shown == name) return code;
        return null;
    }

    /// <summary>
    /// "yyyy-MM-dd HH:mm:ss" (read in the invariant culture) shown as "dd-MMM-yy", a line break and
    /// "hh:mm tt" with the month names and designators of <paramref name="culture"/>; any other text is "Invalid Date".
    /// </summary>
    public static string Date(string? text, CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        if (!DateTime.TryParseExact(text, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
            return InvalidDate;
        return date.ToString("dd-MMM-yy", culture) + "\n" + date.ToString("hh:mm tt", culture);
    }

    private static string NameOf((string Code, string Name)[] table, string? code)
    {
        foreach (var (known, name) in table)
            if (known == code) return name;
        return Unknown;
    }
}

/// <summary>One row of the ticket list, as the screen's builder made it.</summary>
public sealed class TicketRowUi
{
    public required Node Row { get; init; }
    public required Text Number { get; init; }
    public required Text Description { get; init; }
    public required Text Status { get; init; }
    public required Text Category { get; init; }
    public required Text Date { get; init; }
    /// <summary>The ticket's screenshot, shown once downloaded.</summary>
    public required Image Picture { get; init; }
}

/// <summary>
/// Support tickets: the player's list, and the form that sends a new one with its description,
/// category and screenshot. The screenshot check looks at the picked picture itself (the ticket
/// buffer), which goes out as the field <c>img</c> and is cleared once the ticket is accepted.
/// </summary>
public sealed class TicketManager : Component
{
    public const string NoDescriptionToast = "Please Enter Description and Screenshot";
    public const string NoScreenshotToast = "Please upload Screenshot";
    public const string BadCategoryToast = "Invalid Category";
    public const string BufferTarget = "ticket";

    public Node? content;
    /// <summary>Makes one row under the given parent.</summary>
    public Func<Node, TicketRowUi>? rowTemplate;
    public Node? generateTicketPanel;
    public InputField? descriptionField;
    public Text? categoryLabel;
    public Image? ticketImage;
    public Node? ticketlogoImage;
    public Sprite? defaultImage;
    /// <summary>Shown when the list has no rows.</summary>
    public Node? emptyHint;

    public List<TicketRowUi> rows = [];
    public string? categoryNumber;

    // Each listing takes a number; only the latest one may write the rows.
    private int _listing;
    private bool _sending;

    protected override void OnEnable()
    {
        ResetForm();
        _ = ListTickets();
    }

    /// <summary>An empty form: no description, the placeholder picture, and no picked screenshot.</summary>
    public void ResetForm()
    {
        if (descriptionField != null) descriptionField.Text = "";
        if (ticketImage != null)
        {
            ticketImage.Sprite = defaultImage;
            ticketImage.Node.Parent?.SetActive(false);
        }
        ticketlogoImage?.SetActive(true);
        World?.Slots.Instance<SpriteManager>()?.ClearBuffer(BufferTarget);
    }

    // The form opens over the list inside the ticket popup, so the popup's dim overlay stays as it is.
    public void OpenForm()
    {
        if (!generateTicketPanel.IsAlive() || generateTicketPanel is not { } form) return;
        form.DOKill();
        form.LocalScale = Vector3.Zero;
        form.SetActive(true);
        form.DOScale(Vector3.One, 0.25f).SetEase(Ease.OutBack);
    }

    public void CloseForm()
    {
        generateTicketPanel?.DOKill();
        if (generateTicketPanel != null) generateTicketPanel.LocalScale = Vector3.One;
        generateTicketPanel?.SetActive(false);
    }

    public void ChooseCategory(string name)
    {
        if (categoryLabel != null) categoryLabel.Value = name;
    }

    public async Task ListTickets()
    {
        var world = World;
        if (world == null || world.Slots.Instance<APIManager>() is not { } api) return;
        int listing = ++_listing;
        CloseForm();
        var prefs = Configuration.Of(world).Store;
        TicketRootObject reply;
        try
        {
            reply = await api.Post<TicketRootObject>(Configuration.Of(world).Root + "api/User/getTickets",
                [new("user_id", prefs.GetString(PrefKeys.Id)), new("token", prefs.GetString(PrefKeys.Token))]);
        }
        catch (BackendRequestException e)
        {
            Log.Warning("Failed to fetch tickets: " + e.Message);
            return;
        }
        if (!this.IsAlive() || listing != _listing) return;
        foreach (var row in rows)
            if (row.Row.IsAlive()) row.Row.Destroy();
        rows.Clear();
        if (content != null && rowTemplate != null)
        {
            foreach (var ticket in reply.tickets)
            {
                if (ticket == null) continue;
                var row = rowTemplate(content);
                row.Number.Value = (rows.Count + 1).ToString(CultureInfo.InvariantCulture);
                row.Description.Value = ticket.description ?? "";
                row.Status.Value = TicketCodes.StatusName(ticket.status);
                row.Category.Value = TicketCodes.CategoryName(ticket.category);
                row.Date.Value = TicketCodes.Date(ticket.added_date, CultureInfo.CurrentCulture);
                row.Picture.Node.SetActive(false);
                rows.Add(row);
                if (!string.IsNullOrEmpty(ticket.img)) _ = ShowPicture(row, Configuration.Of(world).Root + "data/post/" + ticket.img);
            }
        }
        emptyHint?.SetActive(rows.Count == 0);
    }

    private static async Task ShowPicture(TicketRowUi row, string url)
    {
        if (row.Picture.World?.Slots.Instance<ImageUtil>() is not { } pictures) return;
        var sprite = await pictures.GetSpriteFromURLAsync(url);
        if (sprite == null || !row.Picture.IsAlive()) return;
        row.Picture.Sprite = sprite;
        row.Picture.Node.SetActive(true);
    }

    /// <summary>The screenshot button: the gallery pick for the ticket, its picture shown at once in place of the placeholder.</summary>
    public void OnUpdateTicketImageButtonClick()
    {
        World?.Slots.Instance<ImageUtil>()?.OpenGallery(BufferTarget, ticketImage, ticketlogoImage);
        ticketImage?.Node.Parent?.SetActive(true);
        ticketlogoImage?.SetActive(false);
    }

    public void GenerateTicket() => _ = SendTicket();

    public async Task SendTicket()
    {
        var world = World;
        if (_sending || world == null) return;
        var description = descriptionField?.Text ?? "";
        var keeper = world.Slots.Instance<SpriteManager>();
        var picture = keeper?.Buffer(BufferTarget) ?? "";
        if (string.IsNullOrWhiteSpace(description))
        {
            CommonUtil.ShowToast(NoDescriptionToast);
            return;
        }
        if (picture.Length == 0)
        {
            CommonUtil.ShowToast(NoScreenshotToast);
            return;
        }
        categoryNumber = TicketCodes.CategoryCode(categoryLabel?.Value);
        if (categoryNumber == null)
        {
            CommonUtil.ShowToast(BadCategoryToast);
            return;
        }
        if (world.Slots.Instance<APIManager>() is not { } api) return;
        var prefs = Configuration.Of(world).Store;
        _sending = true;
        messageprint reply;
        try
        {
            reply = await api.Post<messageprint>(Configuration.Of(world).Root + "api/User/createTicket",
            [
                new("user_id", prefs.GetString(PrefKeys.Id)), new("token", prefs.GetString(PrefKeys.Token)),
                new("description", description), new("category", categoryNumber), new("img", picture),
            ]);
        }
        catch (BackendRequestException e)
        {
            Log.Warning("Failed to create ticket: " + e.Message);
            return;
        }
        finally
        {
            _sending = false;
        }
        if (!this.IsAlive()) return;
        CommonUtil.ShowToast(reply.message ?? "");
        // An accepted ticket empties the form, so a second one never resends this picture.
        if (reply.code == 200) ResetForm();
        await ListTickets();
    }
}
