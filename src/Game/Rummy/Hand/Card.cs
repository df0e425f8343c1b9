using Casino.Engine.Core;
using Casino.Engine.Render;

namespace Casino.Game.Rummy.Hand;

/// <summary>
/// A card of the hand. <see cref="name"/> is the card's own name, taken from its object's name when it
/// is first enabled; the object's name may later read "joker" (a wild-rank card or a printed joker).
/// </summary>
public sealed class Card : Component
{
    public const string CloneSuffix = "(Clone)";

    public string name = "";

    /// <summary>The card is selected.</summary>
    public bool cardup;

    protected override void OnEnable()
    {
        if (name.Length > 0) return;
        var own = Node.Name;
        name = own.EndsWith(CloneSuffix, StringComparison.Ordinal) ? own[..^CloneSuffix.Length] : own;
    }
}

/// <summary>Keeps a card's face while it lies face down, and the scene it was first shown in.</summary>
public sealed class ActiveCard : Component
{
    public Sprite? ogsprite;
    public string scenename = "";

    protected override void Start() => scenename = World?.Scenes.Current.Name ?? "";
}
