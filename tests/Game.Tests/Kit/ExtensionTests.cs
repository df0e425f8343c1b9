/*
 * Checks the kit's extension methods and small helpers on buffers, text, images, buttons, dates,
 * preferences, collections, nodes and padded fields. xUnit builds a new instance of the class for
 * each test case, so a case gets its own GameWorld and disposes it afterwards. Scene tests create
 * their objects inside the callback of _game.Open and work on them once it returns, while printing
 * tests clear _game.Lines and then compare _game.Infos as a whole. The button tests share
 * HeldButtonScene, whose sprites come from Named and Picture. Tests that switch the current
 * culture restore it in a finally block, so that a failed assertion can't leave it changed.
 */
using System.Globalization;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Platform;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Tests.Support;
using Pelk;

namespace Casino.Game.Tests.Kit;

public sealed class ExtensionTests : IDisposable
{
    private readonly GameWorld _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Carries only a name and a size and reports itself valid with a zero handle, so a sprite can
    /// be built without loading image data.
    /// </summary>
    private sealed class Picture(string name, int width = 40, int height = 20) : ITexture
    {
        public string Name => name;
        public int Width => width;
        public int Height => height;
        public nint Handle => 0;
        public bool IsValid => true;
    }

    private static Sprite Named(string name, int width = 40, int height = 20) => new(new Picture(name, width, height), name);

    /// <summary>
    /// The last row adds 1 + 2 + 3 - 4 = 2, so a negative element must lower the total.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 7 }, 7)]
    [InlineData(new[] { 1, 2, 3, -4 }, 2)]
    public void Sum_adds_the_elements_and_an_empty_list_is_zero(int[] values, int sum)
    {
        Assert.Equal(sum, new List<int>(values).Sum());
        // The cast picks the extension for a list of int. An extension call on null is a plain
        // static call, so the method itself has to turn null into 0.
        Assert.Equal(0, ((List<int>?)null).Sum());
    }

    /// <summary>
    /// The columns are buffer, width, height, prefix, separator and expected lines. A width of 0
    /// still writes one line per row holding just the prefix, but with an empty prefix those rows
    /// leave no entry in Infos. A height of 0 writes nothing.
    /// </summary>
    public static TheoryData<int[], int, int, string, char, string[]> Grids => new()
    {
        { [1, 2, 3, 4, 5, 6], 3, 2, "row ", ',', ["row 1,2,3,", "row 4,5,6,"] },
        { [10, -2, 30, 4], 2, 2, "", ' ', ["10 -2 ", "30 4 "] },
        { [1, 2, 3], 0, 2, "p:", ';', ["p:", "p:"] },
        { [1, 2, 3], 0, 3, "", ';', [] },
        { [1, 2, 3], 2, 2, ">", '|', [">1|2|", ">3|"] }, // past the end of a short array: left out
        { [1, 2], 2, 0, ">", '|', [] },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void BufTostring_writes_one_line_per_row_with_the_prefix_and_a_separator_after_each_element(
        int[] buffer, int width, int height, string prefix, char separator, string[] expected)
    {
        // Infos is compared as a whole below, so anything logged while the world was set up has to
        // go first.
        _game.Lines.Clear();
        PrintData.BufTostring(buffer, width, height, prefix, separator);
        Assert.Equal(expected, _game.Infos);
    }

    [Fact]
    public void The_other_printers_write_a_title_and_their_rows_in_the_invariant_culture()
    {
        var before = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a printer that followed the current culture would give
        // "1,500" where "1.500" is expected.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            _game.Lines.Clear();
            // The flat array is cut into rows of the given width: 1.5 and 2 make the first row,
            // -0.25 and 3 the second. Each float gets three decimals and two spaces after it, and
            // the title is a line of its own.
            PrintData.BufTostring(new[] { 1.5f, 2f, -0.25f, 3f }, 2, 2);
            PrintData.BufTostring(new long[,] { { 1, 2 }, { 3, 4 } });
            Assert.Equal(["float [] buffer", "1.500  2.000  ", "-0.250  3.000  ", "long [,] buffer", "1 2 ", "3 4 "], _game.Infos);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
        // The last argument closes the text after the final element, where the separator is not
        // written. With ";" as both, the floats end up with one after each element.
        Assert.Equal("a, b, c.", PrintData.CharsToString(['a', 'b', 'c'], ", ", "."));
        Assert.Equal("0.5;2;", PrintData.FloatsToString([0.5f, 2f], ";", ";"));
    }

    [Fact]
    public void Text_and_image_operations_do_nothing_on_a_missing_object_and_the_image_takes_the_native_size_only_when_asked()
    {
        Image image = null!;
        Text text = null!;
        _game.Open(scene =>
        {
            var canvas = UiFactory.Canvas(scene);
            image = UiFactory.Image(canvas, "Picture", new Vector2(10, 10), ColorF.White);
            text = UiFactory.Text(canvas, "Label", "old", new Vector2(100, 40));
        });

        ((Text?)null).SetText("x");
        ((Image?)null).SetImageSprite(Named("a"), true);
        text.SetText("new");
        Assert.Equal("new", text.Value);

        // The 64 x 32 sprite differs from the 10 x 10 rect, so a resize, or the lack of one, shows
        // in the size.
        var a = Named("a", 64, 32);
        image.SetImageSprite(a, false);
        Assert.Same(a, image.Sprite);
        Assert.Equal(new Vector2(10, 10), image.Rect!.Size);
        image.SetImageSprite(a, true);
        Assert.Equal(new Vector2(64, 32), image.Rect!.Size);
        // Clearing the picture has no native size to take, so the rect keeps 64 x 32 even though
        // the flag is true.
        image.SetImageSprite(null, true);
        Assert.Null(image.Sprite);
        Assert.Equal(new Vector2(64, 32), image.Rect!.Size);

        // The C# reference stays non-null after the node is destroyed, so SetText can't rely on a
        // null check alone to leave the value at "new".
        text.Node.Destroy();
        text.SetText("after");
        Assert.Equal("new", text.Value);
    }

    /// <summary>
    /// Builds a button with two distinct sprites, so that each assertion can tell which one is
    /// shown. SpriteSwap is set because the tap test relies on the button showing PressedSprite
    /// while the pointer is down.
    /// </summary>
    private (Button Button, Image Image, Sprite Normal, Sprite Pressed) HeldButtonScene()
    {
        Button button = null!;
        var normal = Named("normal");
        var pressed = Named("pressed");
        _game.Open(scene =>
        {
            var canvas = UiFactory.Canvas(scene);
            button = UiFactory.Button(canvas, "Spin", "", new Vector2(200, 100));
            button.Transition = Transition.SpriteSwap;
            ((Image)button.TargetGraphic!).Sprite = normal;
            button.PressedSprite = pressed;
        });
        return (button, (Image)button.TargetGraphic!, normal, pressed);
    }

    [Fact]
    public void A_held_button_shows_its_pressed_picture_and_release_restores_it_exactly()
    {
        var (button, image, normal, pressed) = HeldButtonScene();

        // Holding exchanges the two pictures: the image shows the pressed one and PressedSprite
        // takes the normal one, which is why a tap on a held button looks like the opposite of a
        // usual tap.
        button.SetPressed();
        Assert.Same(pressed, image.Sprite);
        Assert.Same(normal, button.PressedSprite);
        // A plain exchange done twice would bring the normal picture back, so the second call has
        // to work from the cached pair and not from what the button shows now.
        button.SetPressed(); // the cache keeps the first pictures
        Assert.Same(pressed, image.Sprite);
        Assert.Same(normal, button.PressedSprite);

        button.Release();
        Assert.Same(normal, image.Sprite);
        Assert.Same(pressed, button.PressedSprite);
        // Two presses and a release must share one cache component, holding the pictures from
        // before the first press.
        var cache = Assert.Single(button.Node.Components.OfType<SourceButtonImages>());
        Assert.Same(normal, cache.normalSprite);
        Assert.Same(pressed, cache.pressedSprite);
    }

    [Fact]
    public void Release_before_any_press_leaves_the_button_as_it_was_and_caches_its_pictures()
    {
        var (button, image, normal, pressed) = HeldButtonScene();
        // No cache exists yet, so Release has to take one from the button's current pictures
        // before it restores them, which changes nothing visible.
        button.Release();
        Assert.Same(normal, image.Sprite);
        Assert.Same(pressed, button.PressedSprite);
        var cache = button.Node.GetComponent<SourceButtonImages>()!;
        Assert.Same(normal, cache.normalSprite);
        Assert.Same(pressed, cache.pressedSprite);
        Assert.Same(cache, button.CasheSourceImages());
        // A null button gives a null cache, and the two calls below pass simply by not throwing.
        Assert.Null(((Button?)null).CasheSourceImages());
        ((Button?)null).SetPressed();
        ((Button?)null).Release();
    }

    [Fact]
    public void A_tap_on_a_held_button_shows_the_normal_picture_while_down_and_the_held_one_after()
    {
        var (button, image, normal, pressed) = HeldButtonScene();
        button.SetPressed();
        var host = _game.Host;
        // Resting the pointer on the button must not alter the held picture, so this is checked
        // before the press.
        host.MovePointer(Casino.Engine.Hosts.HeadlessHost.CenterOf(button.Node));
        Assert.Same(pressed, image.Sprite);
        // The press only reaches the button when the host steps a frame, so each input change is
        // followed by Step.
        host.Input.Press();
        host.Step();
        Assert.Same(normal, image.Sprite);
        host.Input.Release();
        host.Step();
        // The pointer is moved well off the button, so the held picture is checked with no hover
        // involved.
        host.MovePointer(new Vector2(-500, -500));
        Assert.Same(pressed, image.Sprite);
        button.Release();
        Assert.Same(normal, image.Sprite);
    }

    [Fact]
    public void The_provider_gives_the_date_formats_of_its_culture_and_no_other_format()
    {
        var byName = new CustomProvider("fr-FR");
        var byCulture = new CustomProvider(new CultureInfo("de-DE"));
        Assert.Equal("de-DE", byCulture.cultureName);
        var fr = Assert.IsType<DateTimeFormatInfo>(byName.GetFormat(typeof(DateTimeFormatInfo)));
        Assert.Equal(new CultureInfo("fr-FR").DateTimeFormat.ShortDatePattern, fr.ShortDatePattern);
        // A format provider answers null for types it doesn't supply, which lets the caller fall
        // back to its own default.
        Assert.Null(byName.GetFormat(typeof(NumberFormatInfo)));
        Assert.Null(byName.GetFormat(typeof(string)));
        // DateTime.Parse asks the provider for its DateTimeFormatInfo. Day 25 can't be a month, so
        // a month-first reading would fail instead of giving a wrong date unnoticed.
        var date = DateTime.Parse("25/12/2026 18:30:00", byName);
        Assert.Equal(new DateTime(2026, 12, 25, 18, 30, 0), date);
        Assert.Equal(new DateTime(2026, 12, 25), DateTime.Parse("25.12.2026", byCulture));
    }

    /// <summary>
    /// The columns are key, stored text, fallback and expected value. A fraction, a group separator
    /// and an empty text all give the fallback, and so does the twenty-digit number, which is
    /// beyond the range of long.
    /// </summary>
    public static TheoryData<string, string, long, long> StoredLongs => new()
    {
        { "pk_coins", "123456789012", 5, 123456789012 },
        { "pk_coins", "-9223372036854775808", 5, long.MinValue },
        { "pk_coins", "12.5", 5, 5 },
        { "pk_coins", "1,000", 5, 5 },
        { "pk_coins", "", 5, 5 },
        { "pk_coins", "99999999999999999999", -1, -1 },
    };

    [Theory]
    [MemberData(nameof(StoredLongs))]
    public void GetLong_reads_invariant_integers_and_anything_else_is_the_default(string key, string stored, long fallback, long expected)
    {
        // Stored as raw text and not through SetLong, so that malformed values can reach GetLong.
        _game.Prefs.SetString(key, stored);
        Assert.Equal(expected, _game.Prefs.GetLong(key, fallback));
    }

    [Fact]
    public void Long_and_flag_preferences_round_trip_as_invariant_text_and_an_empty_key_is_ignored()
    {
        var prefs = _game.Prefs;
        var before = CultureInfo.CurrentCulture;
        // a culture whose minus sign is not the ASCII one
        CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
        try
        {
            // The value is negative and outside the range of int, so it tests both the minus sign
            // under this culture and the full 64-bit width.
            prefs.SetLong("pk_total", -4_000_000_000);
            Assert.Equal("-4000000000", prefs.GetString("pk_total"));
            Assert.Equal(-4_000_000_000, prefs.GetLong("pk_total"));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
        Assert.Equal(7, prefs.GetLong("pk_missing", 7));
        // An empty key stores nothing, so the read below gets its fallback of 9 and not the 3
        // passed here.
        prefs.SetLong("", 3);
        Assert.False(prefs.HasKey(""));
        Assert.Equal(9, prefs.GetLong("", 9));

        prefs.SetBool("pk_auto", true);
        Assert.Equal("1", prefs.GetString("pk_auto"));
        Assert.True(prefs.GetBool("pk_auto"));
        prefs.SetBool("pk_auto", false);
        Assert.Equal("0", prefs.GetString("pk_auto"));
        // A stored "0" wins over a default of true; the default counts only for a key that was
        // never written, as the next line shows.
        Assert.False(prefs.GetBool("pk_auto", true));
        Assert.True(prefs.GetBool("pk_never", true));
        prefs.SetString("pk_odd", "2");
        Assert.False(prefs.GetBool("pk_odd"));
    }

    /// <summary>
    /// "\r\n" is one break, not two. A break at the end leaves an empty last line unless empties
    /// are removed. An empty text is one empty line, while null has no lines at all.
    /// </summary>
    public static TheoryData<string?, bool, string[]> Texts => new()
    {
        { "a\r\nb\rc\nd", false, ["a", "b", "c", "d"] },
        { "a\n\nb\r\n", false, ["a", "", "b", ""] },
        { "a\n\nb\r\n", true, ["a", "b"] },
        { "\r\n\n\r", true, [] },
        { "", false, [""] },
        { null, false, [] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void GetLines_splits_at_every_kind_of_line_break(string? text, bool removeEmpty, string[] lines) =>
        Assert.Equal(lines, text.GetLines(removeEmpty));

    /// <summary>
    /// A null text comes back as an empty string, so callers never get null.
    /// </summary>
    [Theory]
    [InlineData("1,000,000", ',', "1000000")]
    [InlineData("abc", 'x', "abc")]
    [InlineData("", 'a', "")]
    [InlineData(null, 'a', "")]
    public void RemoveChar_drops_every_copy(string? text, char c, string expected) => Assert.Equal(expected, text.RemoveChar(c));

    [Fact]
    public void Collection_helpers_split_join_print_and_pick_from_the_list()
    {
        var list = new List<int> { 1, 2, 3, 4, 5 };
        // The argument is the size of the first part and is held to the list's range: -3 acts as 0
        // and 99 as the whole list.
        var (first, second) = list.Split(2);
        Assert.Equal([1, 2], first);
        Assert.Equal([3, 4, 5], second);
        Assert.Equal(list, first.Join(second));
        var (none, all) = list.Split(-3);
        Assert.Empty(none);
        Assert.Equal(list, all);
        Assert.Equal(list, list.Split(99).First);
        Assert.Equal("1-2-3-4-5", list.MakeString("-"));
        Assert.Equal("0.5|1.25", new List<double> { 0.5, 1.25 }.MakeString("|"));
        Assert.True(((List<int>?)null).IsNullOrEmpty());
        Assert.True(new Dictionary<string, int>().IsNullOrEmpty());
        Assert.False(list.IsNullOrEmpty());
        Assert.Equal([9], 9.ToEnumerable());

        // A fixed seed makes the shuffle and the picks the same on each run.
        var random = new Random(4);
        var shuffled = new List<int>(list);
        shuffled.Shuffle(random);
        // Sorting first checks that no element was lost or doubled, without expecting a particular
        // order.
        Assert.Equal(list, shuffled.Order());
        // With 200 draws from five elements, a fair pick misses a given one with a chance of about
        // 0.8^200, so a missing element points to a wrong index range.
        var picks = Enumerable.Range(0, 200).Select(_ => list.GetRandomPos(random)).ToHashSet();
        Assert.Equal(list.ToHashSet(), picks);
        // An empty list yields the default of its element type, 0 for int and null for string, and
        // doesn't throw.
        Assert.Equal(0, new List<int>().GetRandomPos());
        Assert.Null(new List<string>().GetRandomPos());
    }

    [Fact]
    public void Scene_object_helpers_list_children_switch_activity_and_add_a_component_once()
    {
        Node root = null!;
        _game.Open(scene =>
        {
            root = scene.Add("Root");
            var a = root.AddChild(new Node("A"));
            a.AddChild(new Node("A1"));
            root.AddChild(new Node("B"));
        });
        Assert.Equal(["A", "B"], root.GetChilds().Select(n => n.Name));
        // The recursive listing goes depth first, so A1 comes straight after its parent and before
        // B.
        Assert.Equal(["A", "A1", "B"], root.GetChilds(recursive: true).Select(n => n.Name));
        // A destroyed child is gone from the listing at once, without a frame step in between.
        root.FindChild("B")!.Destroy();
        Assert.Equal(["A"], root.GetChilds().Select(n => n.Name));
        Assert.Empty(((Node?)null).GetChilds());

        var a = root.FindChild("A")!;
        // The argument is the wanted active state, despite the method's name: false switches the
        // node off and true switches it on.
        a.SetInActive(false);
        Assert.False(a.ActiveSelf);
        a.SetInActive(true);
        Assert.True(a.ActiveInHierarchy);

        var images = a.GetOrAddComponent<SourceButtonImages>();
        Assert.Same(images, a.GetOrAddComponent<SourceButtonImages>());
        Assert.Single(a.Components.OfType<SourceButtonImages>());
        Assert.Null(((Node?)null).GetOrAddComponent<SourceButtonImages>());
    }

    /// <summary>
    /// Centring puts half the spare width, rounded down, on the left: width 5 leaves 3 spaces for
    /// "ab", 1 before and 2 after. Text longer than its field comes back whole.
    /// </summary>
    public static TheoryData<string, int, FieldAllign, string> Fields => new()
    {
        { "ab", 5, FieldAllign.Right, "   ab" },
        { "ab", 5, FieldAllign.Left, "ab   " },
        { "ab", 5, FieldAllign.Center, " ab  " },
        { "ab", 6, FieldAllign.Center, "  ab  " },
        { "abcdef", 3, FieldAllign.Center, "abcdef" },
        { "abcdef", 3, FieldAllign.Right, "abcdef" },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void Fields_pad_to_their_width_and_never_cut(string text, int width, FieldAllign align, string expected) =>
        Assert.Equal(expected, text.ToString(width, align));

    [Fact]
    public void Numbers_in_fields_use_the_invariant_culture()
    {
        // "1.50" takes four characters, so a right-aligned field of 6 puts two spaces before it.
        Assert.Equal("  1.50", 1.5f.ToString("0.00", 6, FieldAllign.Right));
        Assert.Equal("1.5 2 x", ClassExt.ToStrings(1.5, 2, "x"));
    }
}
