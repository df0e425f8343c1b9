using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Rummy.Hand;

namespace Casino.Game.Rummy.Table;

/// <summary>One chair of a rummy table as the scene built it.</summary>
public sealed class RummySeat
{
    public required Node Root { get; init; }

    /// <summary>Shown while somebody sits here.</summary>
    public required Node Occupied { get; init; }

    /// <summary>Shown while the chair is empty.</summary>
    public required Node EmptyChair { get; init; }

    public required Text Name { get; init; }
    public required Text Wallet { get; init; }
    public required Image Picture { get; init; }
    public required Node WaitingBadge { get; init; }
    public required Node DroppedBadge { get; init; }
    public required RummyChaalSlider Timer { get; init; }

    /// <summary>Where flying cards start and land, in canvas units.</summary>
    public System.Numerics.Vector2 CanvasPosition => Root.Rect!.AnchoredPosition;
}

/// <summary>One row of the round's result, made from the row template.</summary>
public sealed class RummyResultRow
{
    public required Node Root { get; init; }
    public required Text Name { get; init; }
    public required Text Label { get; init; }
    public required Text Score { get; init; }
    public required Text Win { get; init; }
    public required Text Extra { get; init; }

    /// <summary>The card slots; each has its joker marker as child 0.</summary>
    public required List<Image> Slots { get; init; }
}

/// <summary>One row of the points board.</summary>
public sealed class RummyPointsRow
{
    public required Node Root { get; init; }
    public required Text Number { get; init; }
    public required List<Text> Cells { get; init; }
}

/// <summary>What the table scene hands its session: seats, piles, panels, boards and texts.</summary>
public sealed class RummyTableParts
{
    public required RummyHandParts Hand { get; init; }

    /// <summary>The seats; index 0 is the player's own.</summary>
    public required List<RummySeat> profiles { get; init; }

    public required Node Canvas { get; init; }

    /// <summary>The result panel; the countdown area and the end-of-match area are switched by the session.</summary>
    public required Node panel { get; init; }
    public required Image PanelWildCard { get; init; }
    public required Node CountdownArea { get; init; }
    public required Node MatchEndArea { get; init; }
    public required Node resultcontent { get; init; }
    public required Func<Node, RummyResultRow> resultprefab { get; init; }
    public required Text countdownText { get; init; }
    public required Text MatchEndText { get; init; }

    public required Node join { get; init; }
    public required Text joinText { get; init; }
    public Node? join2 { get; init; }
    public required Text info { get; init; }
    public required Text gameidtext { get; init; }
    public required Text connectiontext { get; init; }
    public Text? sockettimertext { get; init; }

    public Node? showpointpanel { get; init; }
    public List<Text> PointHeaders { get; init; } = [];
    public Node? pointscontent { get; init; }
    public Func<Node, RummyPointsRow>? pointshowprefab { get; init; }

    /// <summary>The picture of a card by name (result rows, the wild card), or none.</summary>
    public required Func<string, Sprite?> jokercards { get; init; }
    public Sprite? defaultsprite { get; init; }
    public Sprite? backcard { get; init; }

    /// <summary>The open pile's place on the canvas (fly-back cards land there).</summary>
    public System.Numerics.Vector2 OpenPileCanvas { get; init; }
    public System.Numerics.Vector2 ClosedDeckCanvas { get; init; }

    /// <summary>Where flying cards are drawn, above the seats.</summary>
    public required Node FlightLayer { get; init; }

    /// <summary>The table's menu (music, sound, leaving), opened and closed by its button.</summary>
    public Node? MenuPanel { get; init; }
    public Toggle? musicToggle { get; init; }
    public Toggle? soundToggle { get; init; }

    public Button? DeclareBackButton { get; init; }
    public Button? PackButton { get; init; }
}
