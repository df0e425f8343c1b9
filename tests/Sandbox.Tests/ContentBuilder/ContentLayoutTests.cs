/*
 * Checks the files, names and JSON indexes of a finished content build against lists written out
 * here. The tests only read the shared fixture's Root, so they can run in any order. They compare
 * three levels that must agree: catalog.json maps keys to groups, each group's manifest.json lists
 * its files, and Sprites/sprites.json describes the pictures. ReadManifest serves the manifest
 * checks, while Deck and RummyPieces supply the expected card and piece names. Adding or renaming
 * a group, scene, sound or Rummy sprite in the build means changing the matching list here too.
 */
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.RegularExpressions;
using Casino.ContentBuilder;
using SkiaSharp;

namespace Casino.Sandbox.Tests.ContentBuilder;

[Collection(ContentCollection.Name)]
public sealed partial class ContentLayoutTests(ContentFixture content)
{
    /// <summary>
    /// One folder level and a plain file name are allowed: "Audio/card-flip.mp3" matches, while
    /// "Sprites/cards/a.png" fails on the second slash and "Sprites/a b.png" on the space. The
    /// hyphen stands last in the brackets so that it is a literal and not a range.
    /// </summary>
    [GeneratedRegex("^(Sprites|Audio)/[A-Za-z0-9_.-]+$")]
    private static partial Regex SafeName();

    /// <summary>
    /// Reads the manifest from disk on each call, so the tests see what the build wrote and not an
    /// object it kept in memory. A missing file throws and fails the calling test.
    /// </summary>
    private Manifest ReadManifest(string group) =>
        JsonSerializer.Deserialize<Manifest>(File.ReadAllBytes(Path.Combine(content.Root, group, "manifest.json")))!;

    [Fact]
    public void First_build_rebuilds_every_group()
    {
        // The comparison is ordered, so this pins the sequence in which groups are built as well
        // as the set. Catalog_keys_resolve_to_built_groups repeats the list for the catalog, and
        // the two must change together.
        Assert.Equal(["Boot", "JhandiMunda", "Login-Home", "RedBlack", "Baccarat", "AndarBahar", "AndarBaharPlus", "JackpotTeenPatti", "SevenUpDown", "ColorPrediction", "DragonTiger", "HeadTail", "Rummy"], content.Result.Rebuilt);
        Assert.Empty(content.Result.Skipped);
        // Run straight after the build, the up-to-date check has to accept the folder that the
        // build has just written.
        Assert.True(ContentBuild.IsUpToDate(content.Root));
    }

    [Theory]
    [InlineData("Login-Home")]
    [InlineData("RedBlack")]
    [InlineData("Rummy")]
    public void Manifest_lists_every_file_with_its_size_and_sha256(string group)
    {
        var manifest = ReadManifest(group);
        Assert.Equal(group, manifest.Group);
        Assert.NotEmpty(manifest.Files);
        foreach (var entry in manifest.Files)
        {
            // The name is checked before it is joined to a path, so an entry that points outside
            // the two folders fails here and is not opened.
            Assert.Matches(SafeName(), entry.Name);
            var bytes = File.ReadAllBytes(Path.Combine(content.Root, group, entry.Name));
            Assert.Equal(entry.Size, bytes.LongLength);
            // The manifest stores the hash in lower-case hex and the string comparison is
            // case-sensitive, so upper-case digits would fail even for the right hash.
            Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(bytes)), entry.Sha256);
        }
        // Nothing in the folder that the manifest does not name (a stray temp file would be one).
        var onDisk = Directory.EnumerateFiles(Path.Combine(content.Root, group), "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Path.Combine(content.Root, group), f).Replace('\\', '/'))
            .Where(n => n != "manifest.json")
            .Order(StringComparer.Ordinal);
        // Both sides are sorted ordinally, so the order of entries is free but the names must
        // match one for one. Paths from disk were turned to forward slashes first, because
        // manifest names use them on every platform. The manifest does not list itself, which is
        // why it was filtered out.
        Assert.Equal(manifest.Files.Select(f => f.Name).Order(StringComparer.Ordinal), onDisk);
        Assert.Equal(manifest.Files.Count, manifest.Files.Select(f => f.Name).Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void Catalog_keys_resolve_to_built_groups()
    {
        var catalog = JsonSerializer.Deserialize<Catalog>(File.ReadAllBytes(Path.Combine(content.Root, "catalog.json")))!;
        Assert.Equal(["Boot", "JhandiMunda", "Login-Home", "RedBlack", "Baccarat", "AndarBahar", "AndarBaharPlus", "JackpotTeenPatti", "SevenUpDown", "ColorPrediction", "DragonTiger", "HeadTail", "Rummy"], catalog.Groups);
        // A key is either a group name or a scene name ending in ".scene", and its value is the
        // list of groups it needs. Several scenes may share one group: six scenes map to Rummy. A
        // scene name need not repeat its group's name, as HeadTails.scene and HeadTail show.
        var expected = new Dictionary<string, string[]>
        {
            ["Boot"] = ["Boot"],
            ["Login-Home"] = ["Login-Home"],
            ["LoginRegister.scene"] = ["Login-Home"],
            ["HomePage.scene"] = ["Login-Home"],
            ["RedBlack"] = ["RedBlack"],
            ["RedBlack.scene"] = ["RedBlack"],
            ["Baccarat"] = ["Baccarat"],
            ["Baccarat.scene"] = ["Baccarat"],
            ["JackpotTeenPatti"] = ["JackpotTeenPatti"],
            ["JackpotTeenPatti.scene"] = ["JackpotTeenPatti"],
            ["ColorPrediction"] = ["ColorPrediction"],
            ["ColorPrediction.scene"] = ["ColorPrediction"],
            ["JhandiMunda"] = ["JhandiMunda"],
            ["JhandiMunda.scene"] = ["JhandiMunda"],
            ["AndarBahar"] = ["AndarBahar"],
            ["AndarBahar.scene"] = ["AndarBahar"],
            ["AndarBaharPlus"] = ["AndarBaharPlus"],
            ["AndarBaharPlus.scene"] = ["AndarBaharPlus"],
            ["SevenUpDown"] = ["SevenUpDown"],
            ["SevenUpDown.scene"] = ["SevenUpDown"],
            ["DragonTiger"] = ["DragonTiger"],
            ["DragonTiger.scene"] = ["DragonTiger"],
            ["HeadTail"] = ["HeadTail"],
            ["HeadTails.scene"] = ["HeadTail"],
            ["Rummy"] = ["Rummy"],
            ["Rummy_13.scene"] = ["Rummy"],
            ["Pool_Rummy.scene"] = ["Rummy"],
            ["DealRummy.scene"] = ["Rummy"],
            ["PointTable.scene"] = ["Rummy"],
            ["Join_Table(Pool).scene"] = ["Rummy"],
            ["Join_Table(Deal).scene"] = ["Rummy"],
        };
        // The games without a group of their own open stand-ins drawn with the home screen's art.
        foreach (var scene in new[]
                 {
                     "TeenPatti_GamePlay",
                     "PokerGamePlay",
                     "ColorVerticle", "Roulette", "AnimalRoulette", "CarRoulette",
                     "Aviator", "Slot",
                 })
            expected[scene + ".scene"] = ["Login-Home"];
        // The key sets are compared first, so the expected[key] lookup in the loop below cannot
        // miss, and an extra or absent key is reported as a difference between the two lists.
        Assert.Equal(expected.Keys.Order(StringComparer.Ordinal), catalog.Keys.Keys.Order(StringComparer.Ordinal));
        foreach (var (key, groups) in catalog.Keys)
        {
            Assert.Equal(expected[key], groups);
            foreach (var group in groups)
            {
                Assert.Contains(group, catalog.Groups);
                // A group named by the catalog is only usable if its manifest was written, so the
                // file is looked up on disk as well as in the catalog's own list.
                Assert.True(File.Exists(Path.Combine(content.Root, group, "manifest.json")), key + " needs " + group);
            }
        }
        // A group's own name has to be a key that leads to that group alone, so a newly added
        // group needs an entry in the expected table above.
        foreach (var group in catalog.Groups)
            Assert.Equal([group], catalog.Keys[group]);
    }

    /// <summary>
    /// Static because xUnit reads member data without a test class instance, so the built content
    /// is out of reach and the names must be spelled out. Each file becomes its own row, so a
    /// missing picture is reported by name without hiding the others. The lists are a minimum:
    /// extra files in a group do not fail these rows.
    /// </summary>
    public static TheoryData<string, string> RequiredFiles()
    {
        var data = new TheoryData<string, string>();
        string[] home =
        [
            "Background", "BootBackground", "Logo", "ProgressFrame", "ProgressFill", "Panel", "PopupFrame", "ToastFrame",
            "ButtonGreen", "ButtonGold", "ButtonRed", "ButtonGrey", "InputFrame", "Blackin", "Banner_Welcome",
            "Icon_User", "Icon_Lock", "Icon_Phone", "Icon_Eye", "Icon_EyeOff", "Icon_Back", "Icon_Close", "Icon_Settings",
            "Icon_Music", "Icon_Sound", "Icon_Wallet", "Icon_Coin", "Icon_Bell", "Icon_Gift", "Icon_Share", "Icon_Support",
            "Icon_History", "Icon_Home", "Icon_Plus", "Icon_Info",
            "Tile_RedBlack", "Tile_TeenPatti", "Tile_AndarBahar", "Tile_Roulette", "Tile_Aviator", "Tile_Rummy", "Tile_Poker",
            "Tile_Slot", "Tile_DragonTiger", "Tile_SevenUpDown",
            "Avatar_1", "Avatar_2", "Avatar_3", "Avatar_4", "Avatar_5", "Avatar_6", "Avatar_7", "Avatar_8",
        ];
        foreach (var name in home)
            data.Add("Login-Home", "Sprites/" + name + ".png");
        data.Add("Login-Home", "Sprites/sprites.json");
        // Table groups are sampled, not listed in full: a few chips, strips and cards stand for
        // the rest. RedBlack's full deck is covered by
        // Table_holds_the_whole_deck_under_card_names.
        foreach (var name in new[] { "TableBackground", "Card_Back", "Chip_10", "Chip_50", "Chip_100", "Chip_500", "Chip_1000", "Coin" })
            data.Add("RedBlack", "Sprites/" + name + ".png");
        data.Add("RedBlack", "Sprites/sprites.json");
        foreach (var name in new[] { "TableBackground", "Card_Back", "bp_k", "Chip_10", "Coin_1000", "Seat", "Strip_Player", "Strip_Banker", "Strip_Tie" })
            data.Add("Baccarat", "Sprites/" + name + ".png");
        foreach (var name in new[] { "TableBackground", "Card_Back", "rs_7", "Chip_500", "Highlight", "StripPill" })
            data.Add("JackpotTeenPatti", "Sprites/" + name + ".png");
        foreach (var name in new[] { "TableBackground", "DiceFaces", "Strip_heart", "Strip_flag", "Chip_10", "Coin_1000", "Highlight" })
            data.Add("JhandiMunda", "Sprites/" + name + ".png");
        foreach (var name in new[] { "TableBackground", "Wheel", "SegmentGlow", "WheelPointer", "Ball_0", "Ball_9", "Chip_10", "Coin_1000", "Banner" })
            data.Add("ColorPrediction", "Sprites/" + name + ".png");
        foreach (var name in new[] { "TableBackground", "Card_Back", "rp_9", "bl_q", "Chip_10", "Coin_1000", "Seat", "Strip_Dragon", "Strip_Tiger", "Strip_Tie", "CardGlow", "Ribbon" })
            data.Add("DragonTiger", "Sprites/" + name + ".png");
        foreach (var name in new[] { "TableBackground", "CoinHead", "CoinTail", "CoinShadow", "Strip_Head", "Strip_Tail", "Highlight", "Chip_10", "Coin_1000", "Seat" })
            data.Add("HeadTail", "Sprites/" + name + ".png");
        return data;
    }

    // The file names the game's audio player asks for, extensions included.
    public static TheoryData<string, string[]> AudioFiles => new()
    {
        {
            "Login-Home",
            [
                "background.mp3", "button-click.wav", "input-click.mp3", "ticking.wav",
                "plane-takeoff.wav", "plane-crash.wav", "dragon-shout.mp3", "tiger-attack.mp3",
                "spin-wheel.mp3", "diceplay.mp3", "spin-sound-slot.wav", "racing-car-sound-effect.mp3",
            ]
        },
        {
            "RedBlack",
            [
                "coin-drop-sound.mp3", "coin-distribute.mp3", "win.mp3", "lost.mp3", "place-bet.mp3", "stop-bet.mp3",
                "card-flip.mp3", "highlight-win.wav",
            ]
        },
        {
            "Baccarat",
            [
                "coin-drop-sound.mp3", "coin-distribute.mp3", "win.mp3", "lost.mp3", "place-bet.mp3", "stop-bet.mp3",
                "card-flip.mp3", "highlight-win.wav",
            ]
        },
        {
            "JackpotTeenPatti",
            [
                "coin-drop-sound.mp3", "coin-distribute.mp3", "win.mp3", "lost.mp3", "place-bet.mp3", "stop-bet.mp3",
                "card-flip.mp3", "highlight-win.wav",
            ]
        },
        {
            "ColorPrediction",
            [
                "coin-drop-sound.mp3", "coin-distribute.mp3", "win.mp3", "lost.mp3", "place-bet.mp3", "stop-bet.mp3",
                "card-flip.mp3", "highlight-win.wav", "spin-wheel.mp3",
            ]
        },
        {
            "JhandiMunda",
            [
                "coin-drop-sound.mp3", "coin-distribute.mp3", "win.mp3", "lost.mp3", "place-bet.mp3", "stop-bet.mp3",
                "card-flip.mp3", "highlight-win.wav",
            ]
        },
        {
            "HeadTail",
            [
                "coin-drop-sound.mp3", "coin-distribute.mp3", "win.mp3", "lost.mp3", "place-bet.mp3", "stop-bet.mp3",
                "card-flip.mp3", "highlight-win.wav", "coin-flip.mp3",
            ]
        },
        { "Rummy", ["card-flip.mp3", "button-click.wav"] },
        { "Boot", [] },
    };

    /// <summary>
    /// Unlike RequiredFiles this is an exact match, so a sound added to a listed group fails until
    /// AudioFiles names it. Boot's empty list demands that the group has no entry under Audio/ at
    /// all.
    /// </summary>
    [Theory]
    [MemberData(nameof(AudioFiles))]
    public void Group_holds_exactly_its_sounds_under_the_names_the_game_asks_for(string group, string[] files)
    {
        var audio = ReadManifest(group).Files.Select(f => f.Name).Where(n => n.StartsWith("Audio/", StringComparison.Ordinal));
        // The folder prefix is added to the expected names and both sides are sorted, so the order
        // in AudioFiles carries no meaning.
        Assert.Equal(files.Select(f => "Audio/" + f).Order(StringComparer.Ordinal), audio.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(RequiredFiles))]
    public void Group_holds_the_named_file(string group, string name) =>
        Assert.Contains(ReadManifest(group).Files, f => f.Name == name);

    [Theory]
    [InlineData("RedBlack")]
    [InlineData("Rummy")]
    public void Table_holds_the_whole_deck_under_card_names(string group)
    {
        var names = ReadManifest(group).Files.Select(f => f.Name).ToHashSet();
        Assert.All(Deck.Select(card => "Sprites/" + card + ".png"), card => Assert.Contains(card, names));
        // The pattern admits 4 suits times 13 ranks. It is anchored at both ends, so other sprites
        // such as Card_Back or Chip_10 stay out of the count.
        Assert.Equal(52, names.Count(n => Regex.IsMatch(n, "^Sprites/(rp|bl|rs|bp)_(a|[2-9]|10|j|q|k)\\.png$")));
    }

    /// <summary>
    /// Crosses 4 suits with 13 ranks, suit first, giving 52 names from "rp_a" and "rp_2" through to
    /// "bp_k". The query runs anew each time it is enumerated, and callers append the back or the
    /// jokers as they need them.
    /// </summary>
    private static IEnumerable<string> Deck =>
        from suit in new[] { "rp", "bl", "rs", "bp" }
        from rank in new[] { "a", "2", "3", "4", "5", "6", "7", "8", "9", "10", "j", "q", "k" }
        select suit + "_" + rank;

    // The hand's pieces by the size they are drawn at: the hand lays cards out on a touch box of
    // 1.0 x 1.41, so a card picture keeps that shape, and each pile is a card's place with a rim.
    private static readonly (string Name, int Width, int Height)[] RummyPieces =
    [
        ("JokerMarker", 80, 80), ("GroupPanel_Green", 320, 80), ("GroupPanel_Red", 320, 80), ("Tick", 64, 64), ("TickSlot", 64, 64),
        ("ClosedDeck", 228, 308), ("OpenPile", 228, 308), ("FinishDesk", 228, 308), ("NewGroup", 228, 308), ("DeclareDialog", 900, 520),
        ("LobbyBackground", 1920, 1080), ("LobbyFrame", 240, 240), ("LobbyRow", 320, 120),
        ("TableFelt", 1920, 1080), ("PileGlow", 308, 388), ("Seat", 220, 250), ("Badge_Waiting", 180, 52), ("Badge_Dropped", 180, 52),
        .. Enumerable.Range(1, 8).Select(i => ("Seat_Avatar_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), 256, 256)),
    ];

    /// <summary>
    /// The sheet has to hold 81 sprites: 52 cards, two jokers and the back, plus the 26 entries of
    /// RummyPieces. A new Rummy sprite therefore needs a line in that table with its exact pixel
    /// size.
    /// </summary>
    [Fact]
    public void Rummy_holds_one_face_per_card_name_the_jokers_the_back_and_the_hand_pieces_and_nothing_else()
    {
        var sheet = JsonSerializer.Deserialize<SpriteSheet>(File.ReadAllBytes(Path.Combine(content.Root, "Rummy", "Sprites", "sprites.json")))!;
        // Both decks of a game share the card names, so one face per name serves the two.
        var cards = Deck.Append("jkr1").Append("jkr2").Append("Card_Back").ToList();
        Assert.Equal(55, cards.Count);
        // Every card, joker and back is 200 x 280. The pile pictures are 228 x 308, which leaves a
        // rim of 14 pixels on each side of a card, and PileGlow at 308 x 388 reaches 40 pixels
        // beyond a pile on each side. ToDictionary throws on a repeated name, so a piece cannot
        // silently replace a card's size.
        var expected = cards.Select(n => (n, 200, 280)).Concat(RummyPieces).ToDictionary(p => p.Item1, p => (p.Item2, p.Item3));
        Assert.Equal(expected.Keys.Order(StringComparer.Ordinal), sheet.Sprites.Select(s => s.Name).Order(StringComparer.Ordinal));
        foreach (var (name, size) in expected)
        {
            var path = Path.Combine(content.Root, "Rummy", "Sprites", name + ".png");
            // Decode returns null for a missing or unreadable picture instead of throwing, and
            // using accepts null, so the assertion below can name the sprite that failed.
            using var bitmap = SKBitmap.Decode(path);
            Assert.True(bitmap is not null, name + " does not decode");
            Assert.Equal(size, (bitmap.Width, bitmap.Height));
        }

        // The faces are the timed tables' faces: a card looks the same at every table.
        foreach (var card in Deck.Append("Card_Back"))
            Assert.Equal(File.ReadAllBytes(Path.Combine(content.Root, "RedBlack", "Sprites", card + ".png")), File.ReadAllBytes(Path.Combine(content.Root, "Rummy", "Sprites", card + ".png")));
        // The two printed jokers are told apart at a glance, and neither is a face or the back.
        Assert.True(MeanDistance("jkr1", "jkr2") > 4, "the two jokers look alike");
        // The limits are mean channel steps out of 255. The jokers may share most of their design
        // and so need only differ by more than 4, while a joker and the back must be over 20
        // apart.
        Assert.True(MeanDistance("jkr1", "Card_Back") > 20, "a joker looks like the back");

        // Assert.Single fails on a missing name and on a repeated one, so the border is read from
        // the one sprite with that name.
        foreach (var panel in new[] { "GroupPanel_Green", "GroupPanel_Red" })
            Assert.NotNull(Assert.Single(sheet.Sprites, s => s.Name == panel).Border);
    }

    /// <summary>The mean difference of two same-sized pictures per channel, 0 to 255.</summary>
    private double MeanDistance(string a, string b)
    {
        // Both names are looked up in Rummy's sprites. The pictures must have equal dimensions,
        // because the loop runs over the first one's pixels and uses the same index in the second;
        // the caller has already checked the sizes.
        using var x = SKBitmap.Decode(Path.Combine(content.Root, "Rummy", "Sprites", a + ".png"));
        using var y = SKBitmap.Decode(Path.Combine(content.Root, "Rummy", "Sprites", b + ".png"));
        // Pixels builds a new array on each read, so each is fetched once before the loop.
        var (px, py) = (x.Pixels, y.Pixels);
        double sum = 0;
        for (var i = 0; i < px.Length; i++)
            sum += Math.Abs(px[i].Red - py[i].Red) + Math.Abs(px[i].Green - py[i].Green) + Math.Abs(px[i].Blue - py[i].Blue);
        // Each pixel adds three channel differences and alpha is left out. Two pictures that
        // differ by 30 in red alone, on every pixel, give 30 / 3 = 10.
        return sum / (3.0 * px.Length);
    }

    [Theory]
    [InlineData("Login-Home")]
    [InlineData("RedBlack")]
    [InlineData("Rummy")]
    public void Sprite_sheet_matches_the_pictures_and_its_insets_fit(string group)
    {
        var sheet = JsonSerializer.Deserialize<SpriteSheet>(File.ReadAllBytes(Path.Combine(content.Root, group, "Sprites", "sprites.json")))!;
        // Only pictures are kept, because the manifest also lists sprites.json itself and any
        // sounds, which have no entry in the sheet.
        var files = ReadManifest(group).Files.Select(f => f.Name).Where(n => n.EndsWith(".png", StringComparison.Ordinal)).ToHashSet();
        Assert.Equal(group, sheet.Group);
        Assert.Equal(files.Order(StringComparer.Ordinal), sheet.Sprites.Select(s => s.File).Order(StringComparer.Ordinal));
        foreach (var sprite in sheet.Sprites)
        {
            Assert.Equal("Sprites/" + sprite.Name + ".png", sprite.File);
            // The size comes from the PNG file, so the sheet's numbers are tested against the
            // picture and not against themselves.
            var (width, height) = Media.PngSize(Path.Combine(content.Root, group, sprite.File));
            Assert.Equal((sprite.Width, sprite.Height), (width, height));
            // A sprite without a border is simply not stretchable and skips these checks.
            if (sprite.Border is { } b)
            {
                Assert.True(b.Left > 0 && b.Top > 0 && b.Right > 0 && b.Bottom > 0, sprite.Name);
                // The comparison is strict so that at least one pixel stays between the insets. At
                // a width of 80, insets of 40 and 39 leave one column, while 40 and 40 leave none
                // and fail.
                Assert.True(b.Left + b.Right < sprite.Width && b.Top + b.Bottom < sprite.Height, sprite.Name + " insets leave no centre");
            }
            // Missing regions count as an empty list. A region may touch the far edge, so X 1900
            // with width 20 fits a picture 1920 wide, but it must have a positive size and may not
            // start below zero.
            foreach (var r in sprite.Regions ?? [])
                Assert.True(r.X >= 0 && r.Y >= 0 && r.Width > 0 && r.Height > 0 && r.X + r.Width <= sprite.Width && r.Y + r.Height <= sprite.Height, sprite.Name + "/" + r.Name);
        }
    }

    [Theory]
    [InlineData("Panel")]
    [InlineData("PopupFrame")]
    [InlineData("ToastFrame")]
    [InlineData("ButtonGreen")]
    [InlineData("ButtonGold")]
    [InlineData("ButtonRed")]
    [InlineData("ButtonGrey")]
    [InlineData("InputFrame")]
    [InlineData("ProgressFrame")]
    [InlineData("ProgressFill")]
    public void Stretchable_frames_carry_nine_slice_insets(string name)
    {
        var sheet = JsonSerializer.Deserialize<SpriteSheet>(File.ReadAllBytes(Path.Combine(content.Root, "Login-Home", "Sprites", "sprites.json")))!;
        // Sprite_sheet_matches_the_pictures_and_its_insets_fit accepts a sprite with no border, so
        // this test is what makes the border compulsory for the named frames.
        Assert.NotNull(Assert.Single(sheet.Sprites, s => s.Name == name).Border);
    }

    [Fact]
    public void Table_background_names_its_card_places_and_seven_bet_areas_without_overlap()
    {
        var sheet = JsonSerializer.Deserialize<SpriteSheet>(File.ReadAllBytes(Path.Combine(content.Root, "RedBlack", "Sprites", "sprites.json")))!;
        var regions = Assert.Single(sheet.Sprites, s => s.Name == "TableBackground").Regions!;
        // The order is part of the check: three card places first, then the seven bet areas.
        Assert.Equal(["card1", "card2", "card3", "red", "black", "pair", "colour", "sequence", "pure_sequence", "set"], regions.Select(r => r.Name));
        for (var i = 0; i < regions.Count; i++)
            for (var j = i + 1; j < regions.Count; j++)
            {
                // Starting j at i + 1 visits each pair once, 45 pairs for ten regions, and never
                // compares a region with itself.
                var (a, b) = (regions[i], regions[j]);
                // Two rectangles overlap only if they do so on both axes. The comparisons are
                // strict, so regions that share an edge pass: one ending at X 100 and another
                // starting at 100 do not overlap.
                var overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, a.Name + " overlaps " + b.Name);
            }
    }
}
