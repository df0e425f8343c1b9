namespace Casino.Game.Rummy.Table;

/// <summary>The point table's session ("Rummy_13", "/rummy").</summary>
public sealed class ZivevadAzaraduduv() : RummyTableSession(RummyVariantPolicy.Point);

/// <summary>The pool table's session ("Pool_Rummy", "/rummy_pool").</summary>
public sealed class PoolRummyConnection() : RummyTableSession(RummyVariantPolicy.Pool);

/// <summary>The deal table's session ("DealRummy", "/rummy_deal").</summary>
public sealed class DRummyConnection() : RummyTableSession(RummyVariantPolicy.Deal);
