using Casino.Engine.Core;
using Casino.Engine.Ui;

namespace Casino.Game.Rummy.Table;

/// <summary>A row of the point list: its four texts and its play button.</summary>
public sealed class RoomPrefabUI : Component
{
    public Text? point_value;
    public Text? min_entry;
    public Text? max_players;
    public Text? total_players;
    public Button? play_button;
}

/// <summary>A row of the lobby's and the deal list's tables: its texts in order and its button.</summary>
public sealed class RummyListRow : Component
{
    public List<Text> cells = [];
    public Button? button;

    public string Cell(int index) => index < cells.Count ? cells[index].Value : "";
}

/// <summary>What the list screens share: taking their rows down, and which reply is the newest.</summary>
internal static class RummyLists
{
    public const string StaleAnswer = "A table list answer came after a newer request and is not drawn.";

    /// <summary>Removes every row under <paramref name="parent"/>.</summary>
    public static void Clear(Node? parent)
    {
        if (parent == null) return;
        foreach (var child in parent.Children.ToList()) child.Destroy();
    }

    /// <summary>Moves the list back to its top.</summary>
    public static void ToTop(Node? parent)
    {
        if (parent?.Rect is { } rect) rect.AnchoredPosition = rect.AnchoredPosition with { Y = 0 };
    }
}
