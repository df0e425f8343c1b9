/*
 * Checks the jhandi munda table at three levels: the geometry of a die, the course of a round and
 * the drawing of the dice. The geometry tests set a side and let FaceToCamera work out from the
 * mesh itself which symbol is seen, without trusting the controller's own angles. The round tests
 * drive JhandiMundaRig, opening a window with OpenRound, closing it with Throw and stepping a
 * clock of 60 frames a second. Their timings are measured in those frames, so a changed duration
 * in the reveal shows up here as a failed sample or count.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Tweens;
using Casino.Engine.Ui;
using Casino.Game.App.Config;
using Casino.Game.Tables.CardDeal.JhandiMunda;
using Casino.Game.Tables.Kit;
using Casino.Game.Tests.Net;
using Casino.Game.Tests.Support;

namespace Casino.Game.Tests.Tables;

public sealed class JhandiMundaTableTests
{
    /// <summary>The symbol whose face the die turns most towards the camera (which looks along -z), and how upright it reads.</summary>
    private static (int Symbol, float Facing, float Upright) FaceToCamera(Node die)
    {
        // The world rotation is used, not the local one, so that a tilted parent is taken into
        // account.
        var rotation = Rotations.World(die);
        var mesh = DiceModel.Cube(1);
        // Facing starts at -2, below the -1 that a unit normal can reach, so the first triangle is
        // taken whatever its direction.
        int best = -1;
        float facing = -2, upright = 0;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            // One normal stands for the whole triangle, as a cube's face is flat. Its z is 1 when
            // the face looks straight at the camera and -1 when it looks away.
            var n = Vector3.Transform(mesh.Normals[t * 3], rotation);
            // The second triangle of a face has the same normal and is skipped here, so a face is
            // measured once, from its first triangle.
            if (n.Z <= facing) continue;
            facing = n.Z;
            // Columns count from 0 and symbols from 1, hence the added one.
            best = DiceModel.ColumnOf(mesh.Uvs[t * 3], mesh.Uvs[t * 3 + 1], mesh.Uvs[t * 3 + 2]) + 1;
            // The picture's top edge is where the texture's v is smallest: from the bottom edge's middle to the top edge's.
            int face = t / 2;
            // A face is two triangles with six vertices, two of its corners being listed twice;
            // Distinct leaves four, two on the top edge and two on the bottom one.
            var corners = Enumerable.Range(face * 6, 6).Select(k => (P: mesh.Positions[k], V: mesh.Uvs[k].Y)).Distinct().ToArray();
            // Adding the edge's two corners and halving gives its middle, which holds only because
            // the doubled corners were removed first.
            var top = corners.Where(c => c.V < 0.5f).Aggregate(Vector3.Zero, (a, c) => a + c.P) / 2;
            var bottom = corners.Where(c => c.V >= 0.5f).Aggregate(Vector3.Zero, (a, c) => a + c.P) / 2;
            // The y of the unit vector from bottom to top is 1 for a picture that reads upright, 0
            // for one lying on its side and -1 for one upside down.
            upright = Vector3.Normalize(Vector3.Transform(top - bottom, rotation)).Y;
        }
        return (best, facing, upright);
    }

    [Fact]
    public void After_SetDiceSide_the_face_towards_the_camera_is_that_symbol_upright_under_any_parent()
    {
        using var game = new GameWorld();
        Node? die = null, turned = null;
        game.Open(scene =>
        {
            var canvas = UiFactory.Canvas(scene);
            die = UiFactory.Node(canvas, "Die", new Vector2(70, 70));
            die.AddComponent<DiceController>();
            // This second die sits under a parent turned about all three axes, so setting only a
            // local angle that ignores the parent would fail for it.
            var parent = UiFactory.Node(canvas, "Tilted", new Vector2(10, 10));
            parent.LocalEulerAngles = new Vector3(20, -35, 70);
            turned = UiFactory.Node(parent, "Die2", new Vector2(70, 70));
            turned.AddComponent<DiceController>();
        });
        // The six faces are six different symbols.
        var mesh = DiceModel.Cube(1);
        // Takes the first triangle of each face, six vertices apart. If two faces shared a symbol,
        // the search for the facing one could give the right number for the wrong face.
        Assert.Equal(6, Enumerable.Range(0, 6).Select(f => DiceModel.ColumnOf(mesh.Uvs[f * 6], mesh.Uvs[f * 6 + 1], mesh.Uvs[f * 6 + 2])).Distinct().Count());
        foreach (var node in new[] { die!, turned! })
        {
            var controller = node.GetComponent<DiceController>()!;
            for (int side = 1; side <= 6; side++)
            {
                controller.SetDiceSide(side);
                var (symbol, facing, upright) = FaceToCamera(node);
                Assert.Equal(side, symbol);
                // A limit of 0.98 allows a tilt of about 11 degrees, as the cosine of that angle
                // is 0.98.
                Assert.True(facing > 0.98f, "side " + side + " faces the camera at " + facing);
                Assert.True(upright > 0.98f, "side " + side + " reads upright at " + upright);
            }
            var before = node.LocalEulerAngles;
            // Sides just outside 1 to 6 must leave the die as it lies, at side 6 from the loop
            // above, and log an error each.
            foreach (var bad in new[] { 0, 7, -1 }) controller.SetDiceSide(bad);
            Assert.Equal(before, node.LocalEulerAngles);
        }
        // Two dice with three bad sides each make six errors.
        Assert.Equal(6, game.Errors.Count(e => e == "Invalid dice side! Please enter a number between 1 and 6."));
    }

    /// <summary>
    /// In the first row (1, 0, 0) goes to (0, 1, 0) by the 90 degrees about z, then the -8 about x
    /// tips it to (0, cos 8, -sin 8), which is (0, 0.990268, -0.139173). Turning about x first
    /// would leave the point unmoved by that step and end at (0, 1, 0).
    /// </summary>
    [Theory]
    // Euler angles, a point, where the rotation takes it: z first, then x, then y, about the world's axes
    [InlineData(-8, 0, 90, 1, 0, 0, 0, 0.990268f, -0.139173f)]
    [InlineData(90, 180, 0, 0, 1, 0, 0, 0, -1)]
    [InlineData(0, 90, 90, 1, 0, 0, 0, 1, 0)]
    public void A_rotation_turns_about_z_then_x_then_y(float ex, float ey, float ez, float px, float py, float pz, float qx, float qy, float qz)
    {
        var q = Vector3.Transform(new Vector3(px, py, pz), Rotations.FromEuler(new Vector3(ex, ey, ez)));
        Assert.Equal(qx, q.X, 4);
        Assert.Equal(qy, q.Y, 4);
        Assert.Equal(qz, q.Z, 4);
    }

    [Fact]
    public async Task Each_symbol_area_sends_its_code_and_counts_its_stake_under_its_own_area_with_a_stake_equal_to_the_wallet_allowed()
    {
        // The 610 is spent to the last unit: six stakes of 10 leave 550, the 500 chip leaves 50,
        // and the 50 chip takes all of it.
        await using var rig = new JhandiMundaRig(610m);
        var jm = rig.Table;
        Assert.Equal("/jhandi_munda", rig.Link.Namespace);
        Assert.All(jm.btns, b => Assert.False(b.Interactable));
        rig.OpenRound("300");
        Assert.Equal([("jhandi_munda_timer", "jhandi_munda_timer")], rig.Link.Emitted);
        Assert.True(jm.gamestart);
        Assert.Equal("10", jm.betamount);
        // The banner follows the clock half a second later.
        Assert.False(rig.Game.Host.IsVisible("Banner"));
        rig.Seconds(0.6f);
        Assert.Equal("PLACE BET", rig.Text("BannerText"));
        Assert.Equal("300", rig.Game.Prefs.GetString(PrefKeys.JhandiMundaRoundId));
        Assert.Equal("Bot 2", jm.m_Bots[1].BotName!.Value);
        // The rig gives bot number i a coin of i times 1000, so the second seat reads 2000.
        Assert.Equal("2000", jm.m_Bots[1].BotCoin!.Value);

        var names = new[] { "Heart", "Spade", "Diamond", "Club", "Face", "Flag" };
        for (int i = 0; i < names.Length; i++)
        {
            rig.Tap("Area_" + names[i]);
            var own = "Own_" + names[i] + "/Value";
            // Waiting for each stake to be counted before the next tap keeps the bets in order,
            // which the list of codes below relies on.
            rig.Until(() => rig.Text(own) == "10", "the stake on " + names[i] + " was not counted");
            Assert.Equal("Area_" + names[i], jm.m_DummyObjects.Last(c => c.Parent?.Name == "Area_" + names[i]).Parent!.Name);
            // At least 10 and not exactly 10, since the area's total may hold more than the
            // player's own stake.
            Assert.True(int.Parse(rig.Text("Total_" + names[i] + "/Value")) >= 10);
        }
        Assert.Equal(["1", "2", "3", "4", "5", "6"], rig.Calls.Where(c => c.Path.EndsWith("/place_bet", StringComparison.Ordinal)).Select(c => c.Fields["bet"]));
        Assert.Equal("550.00", rig.Text("Wallet"));
        // 550 left: the 500 chip, then a stake of the whole rest.
        rig.Tap("500");
        rig.Tap("Area_Face");
        // The 10 from the first pass and the 500 chip add up to 510.
        rig.Until(() => rig.Text("Own_Face/Value") == "510", "the 500 stake was not counted");
        rig.Tap("50");
        rig.Tap("Area_Flag");
        // The wallet holds exactly 50 here, so a check that demanded more than the stake would
        // refuse this bet and Own_Flag would stay at 10.
        rig.Until(() => rig.Text("Own_Flag/Value") == "60", "a stake equal to the wallet was refused");
        Assert.Equal("0.00", rig.Text("Wallet"));
        Assert.DoesNotContain("Insufficient Balance", rig.Game.Toasts);
        Assert.Empty(rig.Game.Errors);
    }

    [Fact]
    public async Task Three_hearts_land_three_dice_on_heart_blink_the_heart_and_pay_by_the_servers_result()
    {
        await using var rig = new JhandiMundaRig(1000m);
        var jm = rig.Table;
        rig.OpenRound("400");
        rig.Tap("Area_Heart");
        rig.Until(() => rig.Text("Own_Heart/Value") == "10", "the bet was not counted");
        // The reply is set before the throw because the table asks for it by itself when the
        // reveal ends. The popup's 30 is win_amount, not the difference of 20.
        rig.ResultReply = TestReply.Json("""{"code":102,"message":"You won","win_amount":30,"bet_amount":10,"diff_amount":20}""");
        Assert.All(jm.m_alldice, d => Assert.False(d.Node.ActiveSelf));

        // Throw passes the first die as the winning value, so the toast names 1.
        rig.Throw("400", "1", "1", "1", "2", "3", "4");
        rig.Game.Host.Step();
        Assert.Contains("winning: 1 , Game Id: 400", rig.Game.Toasts);
        Assert.Equal("STOP BET", rig.Text("BannerText"));
        Assert.All(jm.btns, b => Assert.False(b.Interactable));
        var heart = jm.highlights[0]!;
        // Time and both highlights are kept for each frame of seven seconds, and judged after the
        // loop.
        var shownAt = new List<(float T, bool Heart, bool Face)>();
        for (int f = 1; f <= 60 * 7; f++)
        {
            rig.Game.Host.Step();
            shownAt.Add((f / 60f, heart.ActiveSelf, jm.highlights[4]!.ActiveSelf));
            // Frame 150 is 2.5 seconds in, when the dice have to be visible.
            if (f == 150) Assert.All(jm.m_alldice, d => Assert.True(d.Node.ActiveSelf));
        }
        // Landed by their symbols, each showing it.
        for (int i = 0; i < 6; i++)
        {
            var die = jm.m_alldice[i].Node;
            int symbol = new[] { 1, 1, 1, 2, 3, 4 }[i];
            // Dice and symbols pair up by index: the fourth die has symbol 2 and must lie in one
            // of the places of group 1. The zero local position shows that its move has ended
            // there.
            Assert.Contains(die.Parent!, jm.cardslocations[symbol - 1]);
            Assert.Equal(Vector3.Zero, die.LocalPosition);
            Assert.Equal(symbol, FaceToCamera(die).Symbol);
        }
        // One entry for each die, repeats included, in the order of the dice.
        Assert.Equal([1, 1, 1, 2, 3, 4], jm.winners);
        // Shown from 4 s for half a second, four times; the face never.
        Assert.DoesNotContain(shownAt, s => s.Face);
        // The limit is 3.95 and not 4 to leave three frames of play around the start.
        Assert.DoesNotContain(shownAt, s => s.Heart && s.T < 3.95f);
        // Counts the changes from dark to lit between neighbouring frames, one for each blink, so
        // three hearts still blink together four times and not twelve.
        Assert.Equal(4, shownAt.Zip(shownAt.Skip(1)).Count(p => !p.First.Heart && p.Second.Heart));

        rig.Until(() => jm.winLosePopup!.Shown == 1, "no result popup");
        Assert.Equal("Congratulation!! You Won : 30", jm.winLosePopup!.text!.Value);
        Assert.Equal(1, rig.Requests("/get_result"));
        Assert.All(jm.m_alldice, d => Assert.False(d.Node.ActiveSelf));
        Assert.Equal("0", rig.Text("Own_Heart/Value"));
        Assert.All(jm.m_colidertext, t => Assert.Equal("0", t.Value));
        // The total bet keeps the round's figure until the next round opens.
        Assert.Equal("10", rig.Text("TotalBet"));
        // The coins outlast the popup, as they have to travel off the table before the list is
        // empty.
        rig.Seconds(2.4f);
        Assert.Empty(jm.m_DummyObjects);

        // A second closed state toasts again and reveals nothing more.
        rig.State(JhandiMundaRig.Round("400", "1", "1", ["1", "1", "1", "2", "3", "4"]));
        rig.Game.Host.Step();
        Assert.Equal(2, rig.Game.Toasts.Count(t => t == "winning: 1 , Game Id: 400"));
        rig.Seconds(8);
        // Eight seconds are longer than the whole first reveal took, so a second one would have
        // asked for the result again.
        Assert.Equal(1, rig.Requests("/get_result"));

        rig.Tick(20);
        // Values 1 and 6 take the first and last picture, and 9, which has none, hides its slot.
        rig.State(JhandiMundaRig.Round("401", "0", history: ["1", "6", "9"]));
        Assert.Equal("0", rig.Text("TotalBet"));
        Assert.Same(jm.lastwinningsprite[0], jm.lastwinningimagestoshow[0].Sprite);
        Assert.Same(jm.lastwinningsprite[5], jm.lastwinningimagestoshow[1].Sprite);
        Assert.False(jm.lastwinningimagestoshow[2].Node.ActiveSelf);
        Assert.Empty(rig.Game.Errors);
    }

    [Fact]
    public async Task Thrown_dice_are_drawn_in_3D_while_they_spin_and_move_and_once_landed_are_only_composited()
    {
        await using var rig = new JhandiMundaRig(1000m);
        rig.OpenRound("410");
        var host = rig.Game.Host;
        var pass = host.Renderer.Pass3D;
        // Stepping the host has to draw for this test, and the renderer has to keep its commands,
        // or the mesh counts and composited tiles below could not be read.
        host.DrawFrames = true;
        host.Renderer.Recording = true;
        rig.Throw("410", "1", "2", "3", "4", "5", "6");
        var frames = new List<(float T, long Meshes, int Tiles, float Density)>();
        for (int f = 1; f <= 60 * 6; f++)
        {
            // MeshesRendered only grows, so the difference across one step is what that frame
            // drew.
            long before = pass.MeshesRendered;
            host.Step();
            long drawn = pass.MeshesRendered - before;
            // Pixels per plane unit of the coarsest tile drawn: how finely this frame drew the dice.
            float density = drawn > 0 ? pass.LastTiles.Min(t => t.Pixels.Width / t.Plane.Width) : 0;
            // Tiles counts the composite commands and Meshes the 3D drawing, which lets a frame
            // show the dice without drawing them again.
            frames.Add((f / 60f, drawn, host.Renderer.Commands.Count(c => c.Label == "DiceView 3D"), density));
        }
        // Times are taken from the first frame that shows a die, so the checks do not depend on
        // how long the table waits before throwing.
        float thrown = frames.First(x => x.Tiles > 0).T;
        // The finest density seen stands for full quality. If a tile of 70 units were drawn 140
        // pixels wide it would be 2, and the moving dice would have to be drawn at 1.
        float full = frames.Max(x => x.Density);
        // A second spinning, a second moving to their areas: all six drawn each frame, in one pass, at
        // half the pixels per unit (a quarter of the pixels) after the first frame.
        var moving = frames.Where(x => x.T >= thrown && x.T < thrown + 1.9f).ToList();
        Assert.All(moving, x => Assert.Equal((6, 6), (x.Meshes, x.Tiles)));
        // The first frame is left out because it is not yet drawn at the lower density.
        Assert.All(moving.Skip(1), x => Assert.Equal(full / 2, x.Density, full / 1000));
        // Landed: drawn once more, in full, in one frame.
        var after = frames.Where(x => x.T >= thrown + 1.9f).ToList();
        // The last frame that still drew a mesh splits the rest in two: up to it the dice may be
        // drawn, after it they may only be composited.
        int last = after.FindLastIndex(x => x.Meshes > 0);
        Assert.True(last >= 0 && after[last].Meshes == 6 && Math.Abs(after[last].Density - full) < full / 1000, "the landed dice were not drawn again in full");
        // Then, shown while their symbols blink: never drawn again, only composited.
        var landed = after.Skip(last + 1).ToList();
        // More than a second of frames must follow, otherwise the check on all of them could pass
        // with hardly any to look at.
        Assert.True(landed.Count > 60, "the dice were shown for " + thrown + " s only");
        Assert.All(landed, x => Assert.Equal((0, 6), (x.Meshes, x.Tiles)));
        // A second of spinning and one of moving end near 2 seconds; the margin of 0.2 covers the
        // final drawing.
        Assert.True(after[last].T < thrown + 2.2f, "the dice moved until " + after[last].T + " s, thrown at " + thrown + " s");
        Assert.All(rig.Table.m_alldice, d => Assert.True(d.Node.ActiveSelf));
        Assert.Empty(rig.Game.Errors);
    }

    [Fact]
    public async Task No_dice_no_reveal_and_fewer_dice_than_the_table_holds_leave_the_others_where_they_spun()
    {
        await using var rig = new JhandiMundaRig(1000m);
        var jm = rig.Table;
        rig.OpenRound("500");
        rig.Tick(1);
        // The state is closed and names a winner but carries no dice, and the table waits: the
        // round stays started and no result is asked for.
        rig.State(JhandiMundaRig.Round("500", "1", "2"));
        rig.Seconds(3);
        Assert.True(jm.gamestart);
        Assert.All(jm.m_alldice, d => Assert.False(d.Node.ActiveSelf));
        Assert.Equal(0, rig.Requests("/get_result"));

        rig.OpenRound("501");
        // Two dice, one a symbol no face carries: one die lands, one highlight blinks.
        rig.Throw("501", "6", "9");
        // 4.2 seconds falls inside the first blink, which starts at 4 and lasts half a second.
        rig.Seconds(4.2f);
        Assert.Equal([6], jm.winners);
        Assert.Contains(jm.m_alldice[0].Node.Parent!, jm.flagcardslocation);
        // The die with symbol 9 and the four that got no value stay in the tray, and stay visible.
        Assert.All(jm.m_alldice.Skip(1), d => Assert.Equal("DiceTray", d.Node.Parent!.Name));
        Assert.All(jm.m_alldice, d => Assert.True(d.Node.ActiveSelf));
        Assert.True(jm.highlights[5]!.ActiveSelf);
        Assert.Equal(1, jm.highlights.Count(h => h!.ActiveSelf));
        Assert.Empty(rig.Game.Errors);
    }

    [Fact]
    public async Task A_result_of_no_bet_sends_every_coin_to_the_bots_and_a_failed_one_is_cleared_when_the_next_round_opens()
    {
        await using var rig = new JhandiMundaRig(1000m);
        var jm = rig.Table;
        rig.OpenRound("600");
        // The player places no bet here, so the coins found after two seconds are not the
        // player's.
        rig.Seconds(2);
        Assert.NotEmpty(jm.m_DummyObjects);
        rig.Throw("600", "3", "3", "3", "3", "3", "3");
        // LastResult is awaited as well as the request, because the coin timings below run from
        // the handled reply and not from the moment of asking.
        rig.Until(() => rig.Requests("/get_result") == 1 && jm.LastResult != null, "no result");
        // Every coin is on its last leg 1.6 s after the reply, and each of them to a bot's seat.
        rig.Seconds(1.75f);
        // With no bet made there is nothing to win or lose, so the popup stays away while the
        // coins leave.
        Assert.Equal(0, jm.winLosePopup!.Shown);
        Assert.NotEmpty(jm.m_DummyObjects);
        Assert.All(jm.m_DummyObjects, c => Assert.Contains(c.Parent!, jm.profiles));
        rig.Seconds(0.7f);
        Assert.Empty(jm.m_DummyObjects);

        rig.ResultReply = new TestReply(500, "oops");
        rig.OpenRound("601");
        rig.Seconds(2);
        rig.Throw("601", "5", "5", "1", "2", "3", "4");
        rig.Until(() => rig.Requests("/get_result") == 2, "the result was not asked");
        rig.Seconds(1);
        // After a failed result the dice and coins stay as they are, and it is the next round's
        // open state that has to clear them.
        Assert.All(jm.m_alldice, d => Assert.True(d.Node.ActiveSelf));
        Assert.NotEmpty(jm.m_DummyObjects);
        // The id changes to 602, which makes this state the start of a new round.
        rig.Tick(20);
        rig.State(JhandiMundaRig.Round("602", "0"));
        Assert.All(jm.m_alldice, d => Assert.False(d.Node.ActiveSelf));
        Assert.All(jm.m_alldice, d => Assert.Equal("DiceTray", d.Node.Parent!.Name));
        // Only coins still gathered from the old round are ruled out; coins elsewhere on the table
        // are not looked at.
        Assert.DoesNotContain(jm.m_DummyObjects, c => c.Parent?.Name == "CoinGather");
    }

    [Fact]
    public async Task A_bot_picture_over_ten_megabytes_is_refused_and_its_seat_keeps_its_own_picture()
    {
        await using var rig = new JhandiMundaRig(1000m);
        var jm = rig.Table;
        var png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==");
        // The first bot gets 11 times 1024 times 1024 bytes, 11534336, against a limit of
        // 10485760; the other bots get the small picture.
        rig.Picture = path => path.EndsWith("/bot1.png", StringComparison.Ordinal)
            ? new TestReply(200, ContentType: "image/png") { Bytes = new byte[11 * 1024 * 1024] }
            : new TestReply(200, ContentType: "image/png") { Bytes = png };
        // The seats' own pictures are noted before any state names an avatar, as they are what a
        // later change is measured against.
        var before = jm.m_Bots.Select(b => b.ProfileImage!.Sprite).ToList();
        rig.OpenRound("700");
        // Waiting for the other seats proves that pictures do arrive, so the first seat's
        // unchanged one is not merely a sign that nothing was loaded.
        rig.Until(() => jm.m_Bots.Skip(1).All(b => b.ProfileImage!.Sprite != before[jm.m_Bots.IndexOf(b)]), "the other pictures did not come");
        Assert.Same(before[0], jm.m_Bots[0].ProfileImage!.Sprite);
        // The warning must name both the picture and the limit, which ties the kept picture to its
        // size and not to some other failure.
        Assert.Contains(rig.Game.At(Casino.Engine.Diagnostics.LogLevel.Warning), l => l.Contains("bot1.png", StringComparison.Ordinal) && l.Contains("larger than 10485760", StringComparison.Ordinal));
    }
}
