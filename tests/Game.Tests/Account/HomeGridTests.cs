/*
 * Checks how the home screen filters its game tiles by category, how many columns the grid then
 * uses, and how the header masks a mobile number and an e-mail address. The grid tests build the
 * scene in a GameWorld, tap category buttons and compare the active tiles with the HomeScene.Tiles
 * table. The column and mask tests call static methods and need no scene.
 */
using Casino.Engine.Ui;
using Casino.Game.Account;
using Casino.Game.Scenes;
using Casino.Game.Tests.Support;

namespace Casino.Game.Tests.Account;

/// <summary>The home screen's categories and grid, and the header's masks.</summary>
public sealed class HomeGridTests : IDisposable
{
    private readonly GameWorld _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Only the exact sizes 11 and 19 leave the default of 4 columns. The neighbours 10, 12, 18 and
    /// 20 show that these are single values and not thresholds.
    /// </summary>
    [Theory]
    [InlineData(5, 4)]
    [InlineData(11, 6)]
    [InlineData(19, 10)]
    [InlineData(0, 4)]
    [InlineData(1, 4)]
    [InlineData(4, 4)]
    [InlineData(6, 4)]
    [InlineData(10, 4)]
    [InlineData(12, 4)]
    [InlineData(18, 4)]
    [InlineData(20, 4)]
    public void The_grid_column_count_follows_the_category_size(int tiles, int columns) =>
        Assert.Equal(columns, GameGrid.FixedCount(tiles));

    private Profile Open()
    {
        _game.Open(HomeScene.Build);
        return _game.Host.Require("Canvas").GetComponent<Profile>()!;
    }

    /// <summary>
    /// Keeps the order of allgames, so comparisons with this list check the order of the tiles as
    /// well.
    /// </summary>
    private List<string> ShownTiles(Profile profile) =>
        profile.allgames.Where(t => t.ActiveSelf).Select(t => t.Name).ToList();

    [Fact]
    public void Each_category_button_shows_exactly_its_tiles_with_the_column_count_of_its_size()
    {
        var profile = Open();
        var grid = profile.gridlayoutgroup!;
        Assert.Equal(19, profile.allgames.Count);
        Assert.Equal(10, grid.ConstraintCount);
        Assert.Equal(HomeScene.Tiles.Select(t => t.Tile), ShownTiles(profile));

        for (int category = 1; category <= 5; category++)
        {
            _game.Host.Tap("Categories/Category_" + category.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var expected = HomeScene.Tiles.Where(t => t.In.Contains(category)).Select(t => t.Tile).ToList();
            Assert.Equal(expected, ShownTiles(profile));
            Assert.Equal(GameGrid.FixedCount(expected.Count), grid.ConstraintCount);
            Assert.Contains("CHECK LIST COUNT " + expected.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), _game.Infos);
        }
        // The lists add up to 23 for 19 tiles, so some tiles belong to more than one category.
        Assert.Equal([5, 11, 3, 3, 1], new[] { profile.rummygames, profile.smallgames, profile.roulettegames, profile.coingames, profile.Slotgames }.Select(l => l.Count));

        // Category 0 brings back the full set, here after category 5 had left a single tile.
        _game.Host.Tap("Categories/Category_0");
        Assert.Equal(19, ShownTiles(profile).Count);
        Assert.Equal(10, grid.ConstraintCount);
    }

    [Fact]
    public void A_selection_past_the_last_category_fails_and_changes_nothing()
    {
        var profile = Open();
        // Category 3 shows 3 tiles in 4 columns, unlike the opening 19 in 10, so a failed call
        // that reset the grid would be noticed.
        _game.Host.Tap("Categories/Category_3");
        var shown = ShownTiles(profile);
        var error = Assert.Throws<ArgumentException>(() => _game.Host.Invoke(() => profile.ShowGames(6)));
        Assert.StartsWith("Invalid selection.", error.Message, StringComparison.Ordinal);
        Assert.Equal(shown, ShownTiles(profile));
        Assert.Equal(4, profile.gridlayoutgroup!.ConstraintCount);
    }

    /// <summary>
    /// Exactly ten characters are masked: the first four and last two stay. Nine or eleven are
    /// rejected.
    /// </summary>
    [Theory]
    [InlineData("9876543210", "9876****10")]
    [InlineData("987654321", "Invalid Mobile Number")]
    [InlineData("98765432101", "Invalid Mobile Number")]
    [InlineData("", "Invalid Mobile Number")]
    [InlineData(null, "Invalid Mobile Number")]
    public void The_mobile_mask(string? mobile, string shown) => Assert.Equal(shown, Profile.MaskMobile(mobile));

    /// <summary>
    /// Half of the name before the "@", rounded down, stays readable: 2 of 5, 1 of 2, 0 of 1. Text
    /// after a second "@" is dropped, and without any "@" the result is empty.
    /// </summary>
    [Theory]
    [InlineData("asha5@example.com", "as***@example.com")]
    [InlineData("ab@x.in", "a*@x.in")]
    [InlineData("a@b@c", "*@b")]
    [InlineData("no-at-sign", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void The_email_mask(string? email, string shown) => Assert.Equal(shown, Profile.MaskEmail(email));
}
