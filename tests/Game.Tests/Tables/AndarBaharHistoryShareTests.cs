using Casino.Game.Tables.CardDeal.AndarBahar;

namespace Casino.Game.Tests.Tables;

public sealed class AndarBaharHistoryShareTests
{
    [Theory]
    // andar, bahar, andar %, bahar %
    [InlineData(7, 13, 35f, 65f)]
    [InlineData(3, 1, 75f, 25f)] // fewer than 20 results: the share of those counted
    [InlineData(0, 5, 0f, 100f)]
    [InlineData(0, 0, 0f, 0f)] // nothing counted
    public void The_share_is_of_the_counted_results(int andar, int bahar, float andarShare, float baharShare)
    {
        Assert.Equal((andarShare, baharShare), AndarBaharManager.HistoryShare(andar, bahar));
    }
}
