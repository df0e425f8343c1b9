using Casino.Game.Tables.Reveal.DragonTiger;

namespace Casino.Game.Tests.Tables;

public sealed class DragonTigerRevealTests
{
    [Theory]
    // dragon, tiger, tie results; the three texts the panel shows
    [InlineData(7, 11, 2, "35%", "55%", "10%")]
    [InlineData(5, 5, 0, "50%", "50%", "0%")] // ten results: the shares are of those ten, not of twenty
    [InlineData(1, 1, 1, "33.33334%", "33.33333%", "33.33334%")] // general numbers of seven digits; tiger takes the rest
    [InlineData(0, 3, 0, "0%", "100%", "0%")]
    [InlineData(0, 0, 0, "0%", "0%", "0%")] // no results yet
    public void The_history_shares_divide_by_the_number_of_results(int dragon, int tiger, int tie, string dragonText, string tigerText, string tieText)
    {
        var (d, t, e) = DragonTigerManager.HistoryShare(dragon, tiger, tie);
        Assert.Equal((dragonText, tigerText, tieText), (DragonTigerManager.ShareText(d), DragonTigerManager.ShareText(t), DragonTigerManager.ShareText(e)));
    }

    [Theory]
    // winning, strip picture
    [InlineData("0", 0)]
    [InlineData("1", 1)]
    [InlineData("2", 2)]
    [InlineData("3", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    public void A_result_names_its_strip_picture_and_any_other_value_none(string? winning, int sprite)
    {
        Assert.Equal(sprite, DragonTigerManager.StripSprite(winning));
    }

    [Theory]
    // angle, turning up, shows the face, width
    [InlineData(0f, true, false, 1f)]
    [InlineData(82.6f, true, false, 0.1288f)] // up to the swap angle the back, at its own width
    [InlineData(82.7f, true, true, -0.1271f)] // just past it the face, mirrored while the card is still short of edge-on
    [InlineData(135f, true, true, 0.7071f)] // the far half reads the right way round
    [InlineData(180f, true, true, 1f)]
    [InlineData(83.2f, false, true, -0.1184f)] // turning back, the face stays until the other swap angle
    [InlineData(83.13f, false, false, 0.1196f)]
    [InlineData(0f, false, false, 1f)]
    public void A_turning_card_is_as_wide_as_the_cosine_and_swaps_its_picture_past_the_swap_angle(float degrees, bool up, bool face, float width)
    {
        Assert.Equal(face, CardTurn.ShowsFace(degrees, up));
        Assert.Equal(width, CardTurn.ScaleX(degrees, face), 3);
    }
}
