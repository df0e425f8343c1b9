/*
 * Pins down how LenientJson maps loosely typed JSON onto records. Tables of cases run through
 * Parse and compare one member at a time, as text made by Show; other tables cover values that do
 * not fit and texts that are not a single JSON object. Both kinds of failure raise
 * JsonMappingException, told apart by their messages, and neither may quote the input. The
 * remaining tests cover trees, nesting depth, serialization and reporting a single root member.
 * Reply and Item are the sample records, and the last test makes sure that the mapping table keeps
 * up with Reply.
 */
using System.Globalization;
using System.Reflection;
using Casino.Engine.Json;
using Newtonsoft.Json.Linq;

namespace Casino.Engine.Tests.Json;

public sealed class LenientJsonTests
{
    /// <summary>
    /// The member types are the point here: one for each conversion rule. The list members start
    /// out null, so an empty list in a result can only have come from the parser.
    /// </summary>
    public sealed class Reply
    {
        public string? text;
        public int code;
        public int? maybe;
        public long big;
        public decimal amount;
        public decimal? bonus;
        public double ratio;
        public bool flag;
        public List<Item> items = null!;
        public string[] names = null!;
        public List<string>? tags;
        public IReadOnlyList<int> ids = null!;
        public Item? nested;
        public JObject? extra;
        public string? Property { get; set; }
    }

    /// <summary>
    /// Used as a list element, as a nested object and as a root of its own, to show that the same
    /// rules hold at every level.
    /// </summary>
    public sealed class Item
    {
        public string? name;
        public decimal amount;
        public List<string> tags = null!;
    }

    /// <summary>A member's value as comparable text: decimals keep their scale, lists show their items.</summary>
    private static string Show(object? value) => value switch
    {
        null => "null",
        string s => "'" + s + "'",
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        System.Collections.IEnumerable list => "[" + string.Join(",", list.Cast<object?>().Select(Show)) + "]",
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// The lookup is case-sensitive and tries fields before properties, so a table row must spell
    /// the member as declared even where its JSON does not. Show puts quotes round strings, which
    /// keeps the text '12.50' distinct from the decimal 12.50.
    /// </summary>
    private static string Member(Reply reply, string name)
    {
        var field = typeof(Reply).GetField(name);
        return Show(field is not null ? field.GetValue(reply) : typeof(Reply).GetProperty(name)!.GetValue(reply));
    }

    /// <summary>
    /// Each row holds the JSON, the member to read and its expected Show text. Some values are
    /// picked to expose a detour through double: 9007199254740993 is 2^53 + 1, which a double
    /// cannot hold, and 12345678901234567.89 has more digits than one keeps. Whole numbers may be
    /// written as 200.0 or "2e2", as long as the value has no fraction.
    /// </summary>
    public static TheoryData<string, string, string> Mappings => new()
    {
        // text members: the value as written
        { """{"text":"hello"}""", "text", "'hello'" },
        { """{"TEXT":"any case"}""", "text", "'any case'" },
        { """{"property":"to a property"}""", "Property", "'to a property'" },
        { """{"text":12.50}""", "text", "'12.50'" },
        { """{"text":1e5}""", "text", "'1e5'" },
        { """{"text":-0.0}""", "text", "'-0.0'" },
        { """{"text":123456789012345678901234567890}""", "text", "'123456789012345678901234567890'" },
        { """{"text":true}""", "text", "'true'" },
        { """{"text":false}""", "text", "'false'" },
        { """{"text":null}""", "text", "null" },
        { """{"text":"2020-01-02T03:04:05Z"}""", "text", "'2020-01-02T03:04:05Z'" },
        { """{}""", "text", "null" },
        // whole numbers: JSON numbers and numeric text, null or "" leave the default
        { """{"code":200}""", "code", "200" },
        { """{"code":"200"}""", "code", "200" },
        { """{"Code":" 200 "}""", "code", "200" },
        { """{"code":"2e2"}""", "code", "200" },
        { """{"code":200.0}""", "code", "200" },
        { """{"code":-1}""", "code", "-1" },
        { """{"code":null}""", "code", "0" },
        { """{"code":""}""", "code", "0" },
        { """{}""", "code", "0" },
        { """{"maybe":null}""", "maybe", "null" },
        { """{"maybe":""}""", "maybe", "null" },
        { """{"maybe":"7"}""", "maybe", "7" },
        { """{"big":9007199254740993}""", "big", "9007199254740993" },
        { """{"big":"9007199254740993"}""", "big", "9007199254740993" },
        // money: decimal, exact, scale kept
        { """{"amount":12.50}""", "amount", "12.50" },
        { """{"amount":"12.50"}""", "amount", "12.50" },
        { """{"amount":"0.1"}""", "amount", "0.1" },
        { """{"amount":0.1}""", "amount", "0.1" },
        { """{"amount":1e2}""", "amount", "100" },
        { """{"amount":12345678901234567.89}""", "amount", "12345678901234567.89" },
        { """{"amount":"-3.5"}""", "amount", "-3.5" },
        { """{"amount":7}""", "amount", "7" },
        { """{"bonus":""}""", "bonus", "null" },
        { """{"bonus":"5.00"}""", "bonus", "5.00" },
        { """{"ratio":"1.5"}""", "ratio", "1.5" },
        { """{"ratio":2}""", "ratio", "2" },
        // booleans
        { """{"flag":true}""", "flag", "True" },
        { """{"flag":"true"}""", "flag", "True" },
        { """{"flag":"TRUE"}""", "flag", "True" },
        { """{"flag":1}""", "flag", "True" },
        { """{"flag":"1"}""", "flag", "True" },
        { """{"flag":"0"}""", "flag", "False" },
        { """{"flag":null}""", "flag", "False" },
        // lists and arrays: missing or null read as empty
        { """{}""", "items", "[]" },
        { """{"items":null}""", "items", "[]" },
        { """{"names":null}""", "names", "[]" },
        { """{}""", "names", "[]" },
        { """{}""", "tags", "[]" },
        { """{}""", "ids", "[]" },
        { """{"ids":[1,"2",3.0]}""", "ids", "[1,2,3]" },
        { """{"tags":[1,2.50,true,"x"]}""", "tags", "['1','2.50','true','x']" },
        { """{"names":["a","b"]}""", "names", "['a','b']" },
        // ignored: unknown members, type names and reference metadata
        { """{"unknown":{"deep":[1,{"x":2}]},"code":3}""", "code", "3" },
        { """{"$type":"System.IO.FileInfo, System.IO.FileSystem","text":"plain"}""", "text", "'plain'" },
        { """{"$ref":"1","$id":"2","code":4}""", "code", "4" },
        // a later duplicate wins
        { """{"code":1,"code":2}""", "code", "2" },
    };

    [Theory]
    [MemberData(nameof(Mappings))]
    public void Values_map_onto_members_leniently(string json, string member, string expected) =>
        Assert.Equal(expected, Member(LenientJson.Parse<Reply>(json), member));

    [Fact]
    public void Nested_records_in_lists_map_by_the_same_rules()
    {
        // Covers both ways to an empty tags list: the second item leaves the member out, and the
        // nested one sets it to null. The numeric name 2 becomes the text "2", as it would at the
        // root.
        var reply = LenientJson.Parse<Reply>("""
            {"items":[{"NAME":"first","amount":"1.50","tags":["a"]},{"name":2,"amount":3}],
             "nested":{"name":"n","tags":null},
             "extra":{"any":[1,2],"amount":12.50}}
            """);
        Assert.Equal(2, reply.items.Count);
        Assert.Equal(("first", 1.50m, "a"), (reply.items[0].name, reply.items[0].amount, reply.items[0].tags.Single()));
        Assert.Equal(("2", 3m), (reply.items[1].name, reply.items[1].amount));
        Assert.Empty(reply.items[1].tags);
        Assert.Empty(reply.nested!.tags);
        // A JObject member takes arbitrary JSON as it stands, and its numbers still keep their
        // scale.
        Assert.Equal("12.50", (string?)reply.extra!["amount"]);
    }

    [Fact]
    public void Numbers_are_read_in_the_invariant_culture_whatever_the_thread_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        // German uses a comma for decimals and a point for grouping, so reading "1.25" by the
        // thread's culture would give 125.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var reply = LenientJson.Parse<Reply>("""{"amount":"1.25","ratio":"0.5","text":0.75}""");
            Assert.Equal((1.25m, 0.5, "0.75"), (reply.amount, reply.ratio, reply.text));
            // Writing must ignore the culture as well: a decimal comma would break the JSON.
            Assert.Equal("""{"name":"x","amount":1.25,"tags":[]}""", LenientJson.Serialize(new Item { name = "x", amount = 1.25m, tags = [] }));
        }
        finally
        {
            // Restored even when an assertion fails, so later code on this thread does not inherit
            // the German culture.
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// The second column is the start of the path the error must report. The rows mark where
    /// leniency ends: no fractions or group separators in whole numbers, nothing above the int
    /// maximum of 2147483647, no NaN or Infinity, and only 0, 1 or true and false for a flag.
    /// </summary>
    public static TheoryData<string, string> Misfits => new()
    {
        { """{"code":"abc"}""", "code" },
        { """{"code":12.5}""", "code" },
        { """{"code":"12.5"}""", "code" },
        { """{"code":"1,000"}""", "code" },
        { """{"code":true}""", "code" },
        { """{"code":99999999999}""", "code" },
        { """{"code":[200]}""", "code" },
        { """{"amount":"1,5"}""", "amount" },
        { """{"amount":"NaN"}""", "amount" },
        { """{"amount":true}""", "amount" },
        { """{"ratio":"Infinity"}""", "ratio" },
        { """{"flag":2}""", "flag" },
        { """{"flag":"yes"}""", "flag" },
        { """{"text":{"a":1}}""", "text" },
        { """{"items":[{"amount":"x"}]}""", "items[0].amount" },
        { """{"items":{"name":"not a list"}}""", "items.name" },
    };

    [Theory]
    [MemberData(nameof(Misfits))]
    public void A_value_that_does_not_fit_fails_naming_the_member(string json, string path)
    {
        var e = Assert.Throws<JsonMappingException>(() => LenientJson.Parse<Reply>(json));
        // The target is the record passed to Parse, even when the bad value sits in a nested Item;
        // the path gives the exact place.
        Assert.Equal(typeof(Reply), e.TargetType);
        // Only the start is compared, so the reported path may go deeper than the one in the
        // table.
        Assert.StartsWith(path, e.Path, StringComparison.Ordinal);
        Assert.Contains("Reply", e.Message, StringComparison.Ordinal);
        Assert.Contains("does not fit", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("not valid JSON", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Four groups: nothing at all, a valid JSON value of another kind, a page that is not JSON,
    /// and an object that is cut short, followed by more text or malformed.
    /// </summary>
    public static TheoryData<string?> NotObjects => new()
    {
        null, "", "   ", "[1,2]", "\"text\"", "12", "null", "true", "<html><body>Bad gateway</body></html>",
        "{", "{\"code\":200", "{\"code\":200} trailing", "{\"code\":200}{}", "{'code' 200}",
    };

    [Theory]
    [MemberData(nameof(NotObjects))]
    public void A_text_that_is_not_one_JSON_object_fails_clearly(string? json)
    {
        var e = Assert.Throws<JsonMappingException>(() => LenientJson.Parse<Reply>(json));
        Assert.StartsWith("Unreadable JSON for Reply: ", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("does not fit", e.Message, StringComparison.Ordinal);
        // A wrapped reader exception could carry pieces of the text in its own message, so none is
        // attached.
        Assert.Null(e.InnerException);
    }

    /// <summary>
    /// The marker appears in values that do not fit, in an unterminated string, under a root that
    /// is not an object and after the end, so every way of failing has to keep it out.
    /// </summary>
    [Theory]
    [InlineData("""{"code":"secret-token-0123456789"}""")]
    [InlineData("""{"amount":"secret-token-0123456789"}""")]
    [InlineData("""{"flag":"secret-token-0123456789"}""")]
    [InlineData("""{"text":"secret-token-0123456789""")]
    [InlineData("""["secret-token-0123456789"]""")]
    [InlineData("""{"code":1} secret-token-0123456789""")]
    public void A_failure_never_quotes_the_text(string json)
    {
        var e = Assert.Throws<JsonMappingException>(() => LenientJson.Parse<Reply>(json));
        // ToString takes in the message, the stack trace and any inner exceptions, so this is
        // stricter than checking Message.
        Assert.DoesNotContain("secret-token", e.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Item has no code member, so these rows show that a value is reported even when the record
    /// ignores it. Strings come back without quotes but with their spaces, numbers as written, and
    /// an object or array as just its opening bracket. Null and absent both give null. A member of
    /// that name deeper down does not count, and case does not matter on either side.
    /// </summary>
    [Theory]
    [InlineData("""{"code":200,"name":"x"}""", "code", "200")]
    [InlineData("""{"CODE":" 200 ","name":"x"}""", "code", " 200 ")]
    [InlineData("""{"name":"x","code":12.50}""", "code", "12.50")]
    [InlineData("""{"code":true}""", "code", "true")]
    [InlineData("""{"code":{"a":1},"name":"x"}""", "code", "{")]
    [InlineData("""{"code":[1]}""", "code", "[")]
    [InlineData("""{"code":null}""", "code", null)]
    [InlineData("""{"name":"x"}""", "code", null)]
    [InlineData("""{"other":[{"code":1}],"more":{"code":2}}""", "code", null)]
    [InlineData("""{"name":12.50}""", "name", "12.50")]
    [InlineData("""{"amount":"7.5","name":"x"}""", "AMOUNT", "7.5")]
    public void A_root_member_is_reported_as_it_goes_by_whatever_the_record_does_with_it(string json, string member, string? expected)
    {
        var item = LenientJson.Parse<Item>(json, member, out var text);
        Assert.Equal(expected, text);
        Assert.NotNull(item.tags);
        // Only rows that carry this name can be checked. They show that reading the reported
        // member does not make the parser lose its place, whether name comes before or after it.
        if (json.Contains("\"name\":\"x\"", StringComparison.Ordinal)) Assert.Equal("x", item.name);
    }

    [Fact]
    public void Nesting_is_limited()
    {
        // Nest(2) gives {"a":{"a":1}}, so the argument is the number of objects inside each other.
        static string Nest(int depth) => string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);

        // The enclosing object adds one level: 62 + 1 stays within the limit of 64, while 69 + 1
        // in the next call goes over it.
        Assert.NotNull(LenientJson.Parse<Reply>("{\"extra\":" + Nest(LenientJson.MaxDepth - 2) + "}").extra);
        var e = Assert.Throws<JsonMappingException>(() => LenientJson.Parse<Reply>("{\"extra\":" + Nest(LenientJson.MaxDepth + 5) + "}"));
        Assert.Contains("deeper than 64", e.Message, StringComparison.Ordinal);
        Assert.Throws<JsonMappingException>(() => LenientJson.ParseTree(Nest(LenientJson.MaxDepth + 5)));
    }

    [Fact]
    public void A_tree_keeps_money_and_dates_as_written()
    {
        var tree = LenientJson.ParseObject("""{"wallet":12.50,"at":"2020-01-02T03:04:05Z","list":[{"id":"7"}]}""");
        Assert.Equal("12.50", (string?)tree["wallet"]);
        Assert.Equal(12.50m, (decimal)tree["wallet"]!);
        // Json.NET by default turns text that looks like an ISO date into a date token, which
        // would lose the original spelling; here it has to stay a string.
        Assert.Equal(JTokenType.String, tree["at"]!.Type);
        Assert.Equal("2020-01-02T03:04:05Z", (string?)tree["at"]);

        // Item has no id member, so the value is skipped and tags becomes empty, while the tree
        // itself keeps id unchanged.
        var item = LenientJson.ToRecord<Item>(tree["list"]![0]!);
        Assert.Empty(item.tags);
        Assert.Equal("7", (string?)tree["list"]![0]!["id"]);

        Assert.IsType<JArray>(LenientJson.ParseTree("[1,2]"));
        // ParseTree accepts any JSON value as the root; ParseObject insists on an object and
        // rejects the array below.
        Assert.Equal("x", (string?)LenientJson.ParseTree("\"x\""));
        Assert.Throws<JsonMappingException>(() => LenientJson.ParseObject("[1,2]"));
        Assert.Throws<JsonMappingException>(() => LenientJson.ParseTree("[1,"));
        // A token that was parsed elsewhere fails with the same exception type as text does, so
        // callers need only one catch.
        Assert.Throws<JsonMappingException>(() => LenientJson.ToRecord<Item>(JToken.Parse("""{"amount":"x"}""")));
    }

    [Fact]
    public void Serialize_writes_public_members_by_their_own_names_and_reads_back()
    {
        var original = new Reply { text = "t", code = 200, amount = 10.10m, items = [new Item { name = "i", amount = 0.5m, tags = ["x"] }], names = [], ids = [1] };
        var json = LenientJson.Serialize(original);
        Assert.Contains("\"amount\":10.10", json, StringComparison.Ordinal);
        // Members without a value are written as null and not left out, and names keep their
        // declared case.
        Assert.Contains("\"Property\":null", json, StringComparison.Ordinal);
        Assert.DoesNotContain("$type", json, StringComparison.Ordinal);

        var back = LenientJson.Parse<Reply>(json);
        Assert.Equal(("t", 200, 10.10m), (back.text, back.code, back.amount));
        Assert.Equal("x", back.items.Single().tags.Single());
        Assert.Equal([1], back.ids);
        Assert.Equal("null", LenientJson.Serialize(null));
    }

    [Fact]
    public void Every_public_field_of_the_sample_is_covered_by_a_mapping_case()
    {
        // Adding a public field to Reply without a row in Mappings makes this test fail. The
        // nested and extra fields are exempt, as they hold objects and are checked in the test for
        // nested records.
        var covered = Mappings.Select(row => (string)row[1]).ToHashSet(StringComparer.Ordinal);
        var fields = typeof(Reply).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Select(f => f.Name).Where(n => n is not "nested" and not "extra");
        Assert.All(fields, f => Assert.Contains(f, covered));
    }
}
