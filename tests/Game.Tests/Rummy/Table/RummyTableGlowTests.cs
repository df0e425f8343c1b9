using Casino.Engine.Content;
using Casino.Engine.Json;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.App.Config;
using Casino.Game.Art;
using Casino.Game.Rummy.Hand;
using Casino.Game.Rummy.Table;
using Casino.Game.Scenes;
using Casino.Game.Tests.Support;

namespace Casino.Game.Tests.Rummy.Table;

/// <summary>The piles' glow hints on a drawn table: their own art, and the open pile's glow outliving the cards laid on it.</summary>
public sealed class RummyTableGlowTests : IDisposable
{
    private const string Me = "1003";

    private static readonly byte[] Picture =
        [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 200, 0, 0, 1, 26];

    private readonly GameWorld _game = new();

    private static string State(string chaal, string open) =>
        "{\"table_users\":[{\"user_id\":\"1001\",\"name\":\"A\",\"wallet\":\"10.00\"},{\"user_id\":\"" + Me + "\",\"name\":\"Me\",\"wallet\":\"20.00\"}]"
        + ",\"active_game_id\":\"9\",\"game_status\":1,\"game_users\":[{\"user_id\":\"1001\",\"packed\":\"0\"},{\"user_id\":\"" + Me + "\",\"packed\":\"0\"}]"
        + ",\"chaal\":\"" + chaal + "\",\"drop_card\":[{\"card\":\"" + open + "\"}],\"joker\":\"RS_4\"}";

    [Theory]
    [InlineData(RummyVariant.Point)]
    [InlineData(RummyVariant.Pool)]
    [InlineData(RummyVariant.Deal)]
    public void The_piles_glow_with_their_own_art_and_the_open_piles_glow_outlives_every_open_card(RummyVariant variant)
    {
        _game.World.SetService(new SpriteLibrary(_game.Host.Renderer, (group, _) => group == GameArt.Rummy ? Picture : null));
        _game.Prefs.SetString(PrefKeys.Id, Me);
        RummyTableParts parts = null!;
        _game.Open(scene => parts = RummyTableScenes.Build(scene, variant));
        var session = (RummyTableSession)parts.Hand.Hand.session!;
        var hand = parts.Hand.Hand;
        void Draw(string json) => _game.Host.Invoke(() => session.DrawState(LenientJson.Parse<RuziruvGameData>(json), json));

        var glows = new[] { hand.placeholderglow!, hand.discardglow!, hand.finishdeskglow! };
        foreach (var glow in glows)
        {
            var art = glow.GetComponent<SpriteRenderer>()!;
            Assert.Equal("PileGlow", art.Sprite?.Name);
            // wider and taller than the pile: the halo shows round it
            var size = art.Size!.Value;
            Assert.True(size.X > RummyHandLayout.PileSize.X && size.Y > RummyHandLayout.PileSize.Y);
        }

        foreach (var open in new[] { "BL_9", "RP_2", "BP_K" })
        {
            Draw(State(Me, open));
            _game.Host.StepSeconds(0.6f);
            Assert.Equal(open.ToLowerInvariant() + Card.CloneSuffix, hand.discardholder.GetChild(1).Name);
            // the player may draw: point lights all three, pool and deal the two piles he may draw from
            var lit = variant == RummyVariant.Point ? glows : glows[..2];
            Assert.All(lit, g => Assert.True(g.IsAlive() && g.ActiveInHierarchy, g.Name + " under " + g.Parent?.Name + " is not showing"));
            // the point table puts them out when the turn moves on; on pool and deal the hand does after a move
            Draw(State("1001", open));
            if (variant == RummyVariant.Point) Assert.All(glows, g => Assert.False(g.ActiveInHierarchy));
        }
    }

    public void Dispose() => _game.Dispose();
}
