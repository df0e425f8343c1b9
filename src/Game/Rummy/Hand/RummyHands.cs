namespace Casino.Game.Rummy.Hand;

/// <summary>The point table's hand ("Rummy_13").</summary>
public sealed class GameManager() : RummyHand(HandVariant.Point);

/// <summary>The pool table's hand ("Pool_Rummy").</summary>
public sealed class GameManager_Pool() : RummyHand(HandVariant.Pool);

/// <summary>The deal table's hand ("DealRummy").</summary>
public sealed class GameManager_Deal() : RummyHand(HandVariant.Deal);
