using Casino.Engine.Content;
using Casino.Engine.Core;
using Casino.Engine.Render;

namespace Casino.Game.Art;

/// <summary>The content groups the screens draw from, by the names the content builder gives them.</summary>
public static class GameArt
{
    /// <summary>Built on the device at every start, so the boot screen has art before any download.</summary>
    public const string Boot = "Boot";
    public const string LoginHome = "Login-Home";
    public const string RedBlack = "RedBlack";
    public const string Baccarat = "Baccarat";
    public const string JackpotTeenPatti = "JackpotTeenPatti";
    public const string JhandiMunda = "JhandiMunda";
    public const string AndarBahar = "AndarBahar";
    public const string AndarBaharPlus = "AndarBaharPlus";
    public const string SevenUpDown = "SevenUpDown";
    public const string ColorPrediction = "ColorPrediction";
    public const string DragonTiger = "DragonTiger";
    public const string HeadTail = "HeadTail";

    /// <summary>The point, pool and deal rummy tables' cards, hand pieces and sounds.</summary>
    public const string Rummy = "Rummy";

    /// <summary>
    /// Every group the game looks into by name, with whether it carries sounds, in the order sounds
    /// are searched (the shared groups before the tables'). The content builder owns the groups; a
    /// group the game only draws from needs no entry, one with sounds does.
    /// </summary>
    public static IReadOnlyList<ArtGroup> Groups { get; } =
    [
        new(Boot, HasSounds: false),
        new(LoginHome, HasSounds: true),
        new(RedBlack, HasSounds: true),
        new(Baccarat, HasSounds: true),
        new(JackpotTeenPatti, HasSounds: true),
        new(JhandiMunda, HasSounds: true),
        new(AndarBahar, HasSounds: true),
        new(AndarBaharPlus, HasSounds: true),
        new(SevenUpDown, HasSounds: true),
        new(ColorPrediction, HasSounds: true),
        new(DragonTiger, HasSounds: true),
        new(HeadTail, HasSounds: true),
        new(Rummy, HasSounds: true),
    ];

    public static readonly ColorF Gold = ColorF.FromHex("#F2C14E");
    public static readonly ColorF Cream = ColorF.FromHex("#FFF4D6");
    public static readonly ColorF Night = ColorF.FromHex("#12060C");

    /// <summary>A sprite of a group, or null when the group is not on the device (the screen then shows colours).</summary>
    public static Sprite? Sprite(string group, string name) =>
        World.Current.GetService<SpriteLibrary>()?.Get(group, name);
}

/// <summary>A content group as the game knows it: its name and whether sounds are looked up in it.</summary>
public sealed record ArtGroup(string Name, bool HasSounds);
