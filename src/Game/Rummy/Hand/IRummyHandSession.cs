namespace Casino.Game.Rummy.Hand;

/// <summary>
/// What the hand needs of its table session: the dealt and drawn cards, the last table state's wild
/// card and declaration flag, and the five moves it sends. Everything runs on the main thread.
/// </summary>
public interface IRummyHandSession
{
    /// <summary>The dealt cards' names, in the server's order.</summary>
    IReadOnlyList<string> cardNames { get; }

    /// <summary>The name of the card the last draw brought.</summary>
    string askedCard { get; }

    /// <summary>The upper-case name of the card the player discarded last; written by the hand.</summary>
    string Idropped { get; set; }

    /// <summary>The last table state's wild card name.</summary>
    string joker { get; }

    /// <summary>The last table state says a declaration is under way.</summary>
    bool declare { get; }

    void API_CALL_get_card();

    void API_CALL_get_drop_card();

    void API_CALL_drop_card(string card);

    void API_CALL_declare();

    void API_CALL_Wrongdeclare();
}
