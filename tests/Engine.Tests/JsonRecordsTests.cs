/*
 * Checks how JsonRecords turns plain records with public fields into JSON text and back, through
 * ToJson, FromJson and Overwrite. The nested classes are sample data: Record mixes numbers, a
 * bool, a string, a list and a nested object, so one text covers several kinds of value. The
 * overwrite tests start from the filled record that Existing builds, apply a text to it and write
 * it out again to see what changed. They therefore lean on ToJson, whose output the first test
 * pins to literal text.
 */
namespace Engine.Tests;

public class JsonRecordsTests
{
    public class Position
    {
        public int pos;
        public int id;
    }

    // Fields declared out of alphabetical order, a 64-bit one among them, as the player record has.
    public class Record
    {
        public int level;
        public long goldNum;
        public bool isSound;
        public string name;
        public List<Position> items = new();
        public Position best;
    }

    /// <summary>
    /// Inherited fields are written before its own: pos and id come first, then extra.
    /// </summary>
    public class Derived : Position
    {
        public int extra;
    }

    [Fact]
    public void Writes_compact_fields_in_declaration_order_with_64_bit_integers()
    {
        var r = new Record
        {
            level = 3,
            goldNum = 5_000_000_000_000,
            isSound = true,
            name = "2024-01-02T03:04:05",
            items = { new Position { pos = 1, id = 1 }, new Position { pos = 4, id = 11 } },
        };
        // goldNum lies far beyond the 32-bit limit of about 2.1 billion and must still come out as
        // a bare integer. The unset best is written as null, not left out.
        Assert.Equal(
            "{\"level\":3,\"goldNum\":5000000000000,\"isSound\":true,\"name\":\"2024-01-02T03:04:05\",\"items\":[{\"pos\":1,\"id\":1},{\"pos\":4,\"id\":11}],\"best\":null}",
            JsonRecords.ToJson(r));
        Assert.Equal("{\"pos\":0,\"id\":0,\"extra\":7}", JsonRecords.ToJson(new Derived { extra = 7 }));
    }

    [Fact]
    public void Reads_back_what_it_wrote()
    {
        // long.MaxValue cannot be held exactly by a double, so reading it by way of floating point
        // would fail here. The name looks like a date but must stay the same string.
        var text = JsonRecords.ToJson(new Record { level = 2, goldNum = long.MaxValue, isSound = true, name = "2024-01-02T03:04:05", items = { new Position { pos = 2, id = 3 } } });
        var back = JsonRecords.FromJson<Record>(text);
        Assert.Equal(long.MaxValue, back.goldNum);
        Assert.Equal("2024-01-02T03:04:05", back.name);
        Assert.Equal(3, back.items[0].id);
        Assert.Equal(text, JsonRecords.ToJson(back));
    }

    /// <summary>
    /// Gives each field a value other than its type's default, so a field wrongly reset by an
    /// overwrite shows up in the text. Each call builds a new object, which keeps the cases
    /// independent.
    /// </summary>
    static Record Existing() => new()
    {
        level = 5,
        goldNum = 100,
        isSound = true,
        name = "old",
        items = { new Position { pos = 1, id = 1 }, new Position { pos = 2, id = 2 } },
        best = new Position { pos = 9, id = 9 },
    };

    /// <summary>
    /// Replacement works on the outer record's keys and does not merge deeper: best starts as pos
    /// 9, id 9, and reading {"best":{"id":4}} gives pos 0, id 4, because the nested object starts
    /// fresh.
    /// </summary>
    public static TheoryData<string, string, string> OverwriteCases => new()
    {
        // text read over Existing(), then the record written out again
        { "empty text", "", "{\"level\":5,\"goldNum\":100,\"isSound\":true,\"name\":\"old\",\"items\":[{\"pos\":1,\"id\":1},{\"pos\":2,\"id\":2}],\"best\":{\"pos\":9,\"id\":9}}" },
        { "empty object", "{}", "{\"level\":5,\"goldNum\":100,\"isSound\":true,\"name\":\"old\",\"items\":[{\"pos\":1,\"id\":1},{\"pos\":2,\"id\":2}],\"best\":{\"pos\":9,\"id\":9}}" },
        { "one key replaces one field", "{\"level\":0}", "{\"level\":0,\"goldNum\":100,\"isSound\":true,\"name\":\"old\",\"items\":[{\"pos\":1,\"id\":1},{\"pos\":2,\"id\":2}],\"best\":{\"pos\":9,\"id\":9}}" },
        { "list is replaced, not appended", "{\"items\":[{\"pos\":7,\"id\":3}]}", "{\"level\":5,\"goldNum\":100,\"isSound\":true,\"name\":\"old\",\"items\":[{\"pos\":7,\"id\":3}],\"best\":{\"pos\":9,\"id\":9}}" },
        { "empty list empties", "{\"items\":[]}", "{\"level\":5,\"goldNum\":100,\"isSound\":true,\"name\":\"old\",\"items\":[],\"best\":{\"pos\":9,\"id\":9}}" },
        { "nested record replaced as given", "{\"best\":{\"id\":4}}", "{\"level\":5,\"goldNum\":100,\"isSound\":true,\"name\":\"old\",\"items\":[{\"pos\":1,\"id\":1},{\"pos\":2,\"id\":2}],\"best\":{\"pos\":0,\"id\":4}}" },
        { "unknown keys ignored", "{\"coins\":5,\"$type\":\"System.IO.FileInfo\",\"goldNum\":3000000000}", "{\"level\":5,\"goldNum\":3000000000,\"isSound\":true,\"name\":\"old\",\"items\":[{\"pos\":1,\"id\":1},{\"pos\":2,\"id\":2}],\"best\":{\"pos\":9,\"id\":9}}" },
        { "null clears a reference", "{\"name\":null,\"best\":null}", "{\"level\":5,\"goldNum\":100,\"isSound\":true,\"name\":null,\"items\":[{\"pos\":1,\"id\":1},{\"pos\":2,\"id\":2}],\"best\":null}" },
    };

    [Theory]
    [MemberData(nameof(OverwriteCases))]
    public void Overwrite_replaces_present_keys_and_keeps_the_rest(string scenario, string text, string expected)
    {
        var r = Existing();
        JsonRecords.Overwrite(text, r);
        // Uses Assert.True so that a failure reports the scenario's name.
        Assert.True(expected == JsonRecords.ToJson(r), scenario);
    }

    /// <summary>
    /// Some of these texts are not JSON at all, while others, such as [1,2] or a number for items,
    /// are valid JSON of the wrong shape. Both must raise the same exception type.
    /// </summary>
    public static TheoryData<string, string> MalformedCases => new()
    {
        // text, a piece of the message that says what was wrong
        { "{\"level\":", "Path 'level'" },
        { "{\"level\":\"many\"}", "many" },
        { "{\"items\":5}", "items" },
        { "[1,2]", "an array" },
        { "{\"level\":1} trailing", "goes on after its end" },
        { "not json", "Record" },
    };

    [Theory]
    [MemberData(nameof(MalformedCases))]
    public void Malformed_text_throws_a_message_that_names_the_fault(string text, string part)
    {
        var r = Existing();
        // Assert.Throws demands exactly this type, so a parser exception let through from below
        // would fail the test.
        var e = Assert.Throws<JsonRecordException>(() => JsonRecords.Overwrite(text, r));
        Assert.Contains(part, e.Message);
        Assert.Contains("Record", e.Message);
    }

    /// <summary>
    /// In each text level is valid and comes before the fault. A reader that assigned fields while
    /// parsing would leave level at 1 instead of 5, so the whole text has to be read before the
    /// record is touched.
    /// </summary>
    [Theory]
    [InlineData("{\"level\":1,\"goldNum\":")]
    [InlineData("{\"level\":1,\"goldNum\":\"lots\"}")]
    [InlineData("{\"level\":1,\"items\":[{\"pos\":1},{\"pos\":\"two\"}]}")]
    [InlineData("{\"level\":1,\"isSound\":null}")]
    public void A_failed_read_leaves_the_record_untouched(string text)
    {
        var r = Existing();
        var before = JsonRecords.ToJson(r);
        Assert.Throws<JsonRecordException>(() => JsonRecords.Overwrite(text, r));
        Assert.Equal(before, JsonRecords.ToJson(r));
    }

    /// <summary>
    /// Overwrite takes an empty text as no change, but FromJson has no existing record to fall back
    /// on, so blank text and a bare null are errors here.
    /// </summary>
    [Theory]
    [InlineData("  ", "no JSON text")]
    [InlineData("null", "is null")]
    [InlineData("{\"level\":", "Path 'level'")]
    [InlineData("[{\"level\":1}]", "Record")]
    public void Reading_a_new_record_from_unfit_text_says_why(string text, string part)
    {
        var e = Assert.Throws<JsonRecordException>(() => JsonRecords.FromJson<Record>(text));
        Assert.Contains(part, e.Message);
    }
}
