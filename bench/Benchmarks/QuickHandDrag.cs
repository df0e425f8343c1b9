using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Casino.Engine.Content;
using Casino.Engine.Hosts;
using Casino.Engine.Ui;
using Casino.Game.Art;
using Casino.Game.Rummy.Hand;

namespace Casino.Benchmarks;

/// <summary>
/// "hand-drag": the headless frame while a card of a dealt 14-card rummy hand is dragged round the
/// table, for each of the three hands (the point hand eases the card after the touch, the others
/// put it on the touch). The scene is drawn into the null renderer each frame, as the frame
/// figure does. Frames are timed one by one after a warm-up of dragging.
/// </summary>
internal static class QuickHandDrag
{
    private const int Frames = 2000;

    private static readonly byte[] Picture =
        [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 200, 0, 0, 1, 26];

    public static int Run()
    {
        var inv = CultureInfo.InvariantCulture;
        foreach (var variant in new[] { RummyVariant.Point, RummyVariant.Pool, RummyVariant.Deal })
        {
            using var host = new HeadlessHost { DrawFrames = true };
            // every picture of the group as a 200x282 texture, so the cards are really drawn
            host.World.SetService(new SpriteLibrary(host.Renderer, (group, _) => group == GameArt.Rummy ? Picture : null));
            var session = new BenchSession();
            RummyHandParts? parts = null;
            host.World.Scenes.Register("Hand", scene => parts = RummyHandLayout.Add(scene, variant, session));
            host.World.Scenes.LoadScene("Hand");
            host.RunUntil(() => parts != null, 5);
            var hand = parts!.Hand;
            host.Invoke(() => hand.Node.SetActive(true));
            host.RunUntil(() => hand.canplay, 10);
            session.askedCard = "bp_5";
            host.Invoke(() => hand.InatntiateSingleCard(RummyHand.ClosedDeckName));
            host.StepSeconds(1);

            var card = hand.spawnedCards[3];
            var start = HeadlessHost.CenterOf(card);
            host.MovePointer(start);
            host.Input.Press();
            host.Step();
            int frame = 0;
            void Move()
            {
                float a = frame++ * 0.05f;
                host.Input.MoveTo(host.Viewport.CanvasToWindow(start + new Vector2(MathF.Cos(a) * 300, 150 + MathF.Sin(a) * 120)));
                host.Step();
            }
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 2) Move();
            if (!hand.isDragging) throw new InvalidOperationException("the card is not being dragged");

            var ticks = new long[Frames];
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Move();
                ticks[i] = Stopwatch.GetTimestamp() - t0;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Array.Sort(ticks);
            double toMs = 1000.0 / Stopwatch.Frequency;
            double mean = ticks.Average() * toMs;
            Console.WriteLine(string.Create(inv,
                $"{variant,-5} hand, 14 cards, one dragged: headless frame {mean:0.000} ms mean, median {ticks[Frames / 2] * toMs:0.000} ms, p99 {ticks[(int)(Frames * 0.99)] * toMs:0.000} ms, {allocated / (double)Frames:0.#} bytes allocated per frame ({host.Renderer.Stats.Quads} quads drawn, {Physics2DCount(host)} hit boxes)"));
            host.Input.Release();
            host.Step();
        }
        return 0;
    }

    private static int Physics2DCount(HeadlessHost host) =>
        host.World.Scenes.Current.Roots.Sum(r => r.GetComponentsInChildren<Collider2D>().Count(c => c.IsActiveAndEnabled));

    private sealed class BenchSession : IRummyHandSession
    {
        public IReadOnlyList<string> cardNames { get; } =
            ["rp_3", "bl_10", "rp_4", "rs_2", "bl_9", "rp_5", "rs_4", "bp_k", "bl_j", "rs_7", "bp_q", "jkr1", "bp_2"];
        public string askedCard { get; set; } = "";
        public string Idropped { get; set; } = "";
        public string joker => "rs_7";
        public bool declare => false;
        public void API_CALL_get_card() { }
        public void API_CALL_get_drop_card() { }
        public void API_CALL_drop_card(string card) { }
        public void API_CALL_declare() { }
        public void API_CALL_Wrongdeclare() { }
    }
}
