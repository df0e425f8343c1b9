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

    public static readonly ColorF Gold = ColorF.FromHex("#F2C14E");
    public static readonly ColorF Cream = ColorF.FromHex("#FFF4D6");
    public static readonly ColorF Night = ColorF.FromHex("#12060C");

    /// <summary>A sprite of a group, or null when the group is not on the device (the screen then shows colours).</summary>
    public static Sprite? Sprite(string group, string name) =>
        World.Current.GetService<SpriteLibrary>()?.Get(group, name);
}
