/*
 * Fills a scene with sample content: a card table, a sign-in form, a scrolling history and a
 * sprite drawn beneath the canvases. Build is the single entry point; it takes the renderer from
 * the scene's world, makes two small textures from generated pixels and wires a few controls
 * together with closures, which hold the demo's only changing state. Positions are centre points
 * in canvas units with y upwards, chosen so that the felt, the form and the list do not overlap.
 * Nodes made later under the same parent are meant to lie over earlier ones.
 */
using System.Globalization;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;

namespace Casino.Engine.Tests.Ui;

/// <summary>A scene with one of every control, for looking at in a real window and for a headless walk-through.</summary>
internal static class UiDemo
{
    /// <summary>
    /// Mixes a currency sign, card suits and a multiplication sign, so missing glyphs show up at
    /// once. Used for both the balance line and the toast.
    /// </summary>
    public const string Money = "₹ 1,250.00 ♠♥♦♣ ×2";

    public static void Build(Scene scene)
    {
        // The renderer service has to be registered in the world before Build runs, since the
        // textures are created through it.
        var renderer = scene.World.Service<IRenderer>();
        // the backdrop is a canvas sorted with the world sprites, so the chip sprite (order 1) lies on it
        var backdrop = UiFactory.Canvas(scene, "Backdrop");
        backdrop.GetComponent<Canvas>()!.SortWithSprites = true;
        var bg = backdrop.AddComponent<Image>();
        bg.Color = ColorF.FromHex("#0E3B24");
        // The backdrop is only decoration, so it must not catch presses meant for something else.
        bg.RaycastTarget = false;
        var canvas = UiFactory.Canvas(scene);

        // table felt with a radial-filled timer and a sliced card frame
        var felt = UiFactory.Panel(canvas, "Felt", new Vector2(880, 700), new Vector2(-440, 90), ColorF.FeltGreen, 40);
        UiFactory.Text(felt.Node, "Title", "Teen Patti ★ Table", new Vector2(820, 70), new Vector2(0, 300), 52, ColorF.Gold).Bold = true;
        UiFactory.Text(felt.Node, "Balance", Money, new Vector2(820, 60), new Vector2(0, 230), 44);
        UiFactory.Text(felt.Node, "Small", "Small print 18px: Min bet ₹10 … Max ₹10,000 ✓", new Vector2(820, 30), new Vector2(0, 180), 18, ColorF.LightGray);

        var cardTex = renderer.CreateTexture(64, 96, CardPixels(64, 96), "card");
        // The 12-pixel border contains the whole 4-pixel frame painted by CardPixels, so slicing
        // keeps the frame's thickness when the card is drawn at 120x170.
        var card = new Sprite(cardTex, new RectF(0, 0, 64, 96), border: SpriteBorder.All(12), name: "card");
        for (int i = 0; i < 3; i++)
        {
            var c = UiFactory.Image(felt.Node, "Card" + i, new Vector2(120, 170), ColorF.White, new Vector2(-200 + i * 140, 40), card);
            c.Type = ImageType.Sliced;
            // Tilts the cards by 8, 0 and -8 degrees to make a fan. The rank is a child of the
            // card, so it turns with it.
            c.Node.LocalEulerAngles = new Vector3(0, 0, (1 - i) * 8);
            UiFactory.Text(c.Node, "Rank", i switch { 0 => "A♠", 1 => "K♥", _ => "Q♦" }, new Vector2(110, 60), new Vector2(0, 40), 40,
                i == 0 ? ColorF.Black : ColorF.CasinoRed);
        }
        var timerBack = UiFactory.Image(felt.Node, "TimerBack", new Vector2(150, 150), new ColorF(0, 0, 0, 0.35f), new Vector2(300, 40));
        // Half of the 150-unit side, which rounds the square into a full circle.
        timerBack.CornerRadius = 75;
        var timer = UiFactory.Image(felt.Node, "Timer", new Vector2(130, 130), ColorF.Gold, new Vector2(300, 40));
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = FillOrigin.Radial360Top;
        // Leaves a visible gap of 30 percent, so the radial cut can be checked by eye.
        timer.FillAmount = 0.7f;
        UiFactory.Text(felt.Node, "TimerText", "12", new Vector2(130, 130), new Vector2(300, 40), 48, ColorF.White).Bold = true;

        var bar = UiFactory.Image(felt.Node, "Progress", new Vector2(700, 26), ColorF.Gold, new Vector2(0, -100));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        // Fills 315 of the 700 units.
        bar.FillAmount = 0.45f;

        var status = UiFactory.Text(felt.Node, "Status", "Place your bets", new Vector2(820, 50), new Vector2(0, -150), 36);
        var bet = UiFactory.Button(felt.Node, "BetButton", "BET ₹100", new Vector2(260, 80), new Vector2(-150, -215));
        // Captured by the click handler, so the count belongs to this one build and starts at zero
        // whenever the scene is built again.
        int bets = 0;
        bet.OnClick.AddListener(() =>
        {
            bets++;
            status.Value = "Bets: " + bets.ToString(CultureInfo.InvariantCulture);
            // The toast service is looked up at click time, so it is needed only once a bet is
            // placed, not while the scene is being built.
            scene.World.Service<IToastService>().Show("Bet placed ✓ " + Money, 2);
        });
        var off = UiFactory.Button(felt.Node, "Disabled", "SIDE BET", new Vector2(260, 80), new Vector2(150, -215), ColorF.CasinoRed);
        // Shows the disabled look beside the working button; it has no click handler.
        off.Interactable = false;

        // sign-in form
        var form = UiFactory.Panel(canvas, "Form", new Vector2(760, 560), new Vector2(500, 140));
        UiFactory.Text(form.Node, "Header", "Sign in", new Vector2(700, 70), new Vector2(0, 220), 48).Bold = true;
        var mobile = UiFactory.InputField(form.Node, "Mobile", "Mobile number", new Vector2(640, 84), new Vector2(0, 120), ContentType.PhoneNumber);
        mobile.CharacterLimit = 10;
        // Exactly the ten characters the limit allows, so the field starts out full.
        mobile.Text = "9876543210";
        var pass = UiFactory.InputField(form.Node, "Password", "Password", new Vector2(640, 84), new Vector2(0, 10), ContentType.Password);
        pass.Text = "secret";
        UiFactory.Toggle(form.Node, "Terms", "I agree with the terms & conditions", true, new Vector2(640, 48), new Vector2(0, -80), 28);
        var volume = UiFactory.Slider(form.Node, "Volume", new Vector2(560, 40), new Vector2(0, -160), 0, 100, 60);
        // The starting text is written by hand to match the slider's 60, because the listener
        // below updates it only when the value changes. Change both together.
        var volumeText = UiFactory.Text(form.Node, "VolumeText", "Volume 60", new Vector2(300, 40), new Vector2(0, -210), 30);
        // Keeps fractions out of the label, which prints the value as it is.
        volume.WholeNumbers = true;
        volume.OnValueChanged.AddListener(v => volumeText.Value = "Volume " + v.ToString(CultureInfo.InvariantCulture));

        // scroll list of rows
        var list = UiFactory.ScrollList(canvas, "History", new Vector2(1640, 250), out var content, new Vector2(0, -405));
        // Twelve rows of 60 need at least 720 units against a list 250 high, so there is something
        // to scroll.
        for (int i = 0; i < 12; i++)
        {
            var row = UiFactory.Image(content, "Row" + i, new Vector2(100, 60), i % 2 == 0 ? ColorF.FromHex("#2A3142") : ColorF.FromHex("#323A4E"));
            row.CornerRadius = 10;
            // Gives the list's layout the row height, as in the scroll tests.
            row.Node.AddComponent<LayoutElement>().PreferredHeight = 60;
            var t = UiFactory.Text(row.Node, "Text", $"Round #{1000 + i}   Dragon ♦ Tiger ♣   Won ₹{(i + 1) * 125},00 ×{i % 3 + 1}", new Vector2(100, 60), fontSize: 30, alignment: TextAnchor.MiddleLeft);
            // Replaces the fixed 100x60 size: the text follows the row's width with 24 units free
            // at left and right, whatever width the row is given.
            t.Node.Rect!.Stretch(24, 0, 24, 0);
        }
        list.Vertical = true;

        // a world sprite below the canvases (only its frame peeks out)
        var chipTex = renderer.CreateTexture(32, 32, ChipPixels(32), "chip");
        var chip = new Node("Chip");
        var chipRenderer = chip.AddComponent<SpriteRenderer>();
        chipRenderer.Sprite = new Sprite(chipTex, "chip");
        // Lifts the chip above the backdrop, which sorts together with the sprites, while the main
        // canvas still covers it.
        chipRenderer.SortingOrder = 1;
        chip.LocalScale = new Vector3(3, 3, 1);
        chip.LocalPosition = new Vector3(0, 470, 0);
        chip.AddComponent<CircleCollider2D>();
        // The chip joins the scene only once its sprite, placement and collider are set, so it is
        // complete when the scene takes it over.
        scene.Add(chip);
    }

    /// <summary>
    /// Four bytes a pixel, row by row, in red, green, blue, alpha order. A frame 4 pixels wide is
    /// (200, 200, 120) and the inside (250, 250, 245), all fully opaque.
    /// </summary>
    private static byte[] CardPixels(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                bool border = x < 4 || y < 4 || x >= w - 4 || y >= h - 4;
                byte v = border ? (byte)200 : (byte)250;
                px[i] = v; px[i + 1] = v; px[i + 2] = border ? (byte)120 : (byte)245; px[i + 3] = 255;
            }
        return px;
    }

    private static byte[] ChipPixels(int s)
    {
        var px = new byte[s * s * 4];
        float r = s / 2f;
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                int i = (y * s + x) * 4;
                // Distance from the pixel's centre, hence the half, to the middle of the image.
                // With s = 32 the radius is 16: the white ring covers distances between 9.6 and
                // 12.8, and the disc ends at 15.5.
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                bool inside = d <= r - 0.5f;
                bool ring = d > r * 0.6f && d < r * 0.8f;
                px[i] = ring ? (byte)255 : (byte)200;
                px[i + 1] = ring ? (byte)255 : (byte)30;
                px[i + 2] = ring ? (byte)255 : (byte)40;
                // Pixels outside the disc keep the body's red and lose only their alpha, so
                // smoothing at the rim does not mix in a different colour.
                px[i + 3] = inside ? (byte)255 : (byte)0;
            }
        return px;
    }
}
