/*
 * Checks that JsonRecord turns plain objects into JSON text and back. The nested record classes
 * supply the field kinds to store or skip, and Lines pairs records with the exact text expected
 * for them. Reading is checked by a round trip, by odd but valid input, and by faulty input that
 * has to give the same message from Read, which throws, and TryRead, which does not.
 */
using Ragdrag.Platform.Content;

namespace Ragdrag.Platform.Tests.Content;

public class JsonRecordTests
{
    public sealed class LevelRecord
    {
        /// <summary>
        /// Neither the constant nor the static field may reach the output: a LevelRecord with level
        /// 12 is stored as just {"level":12}.
        /// </summary>
        public const string FilePath = "GitIgnore/SaveData/user_data.txt";
        public static int Instances;
        public int level = 1;
    }

    public sealed class FlagsRecord
    {
        public bool header;
        public bool retry = true;
    }

    public sealed class MixedRecord
    {
        /// <summary>
        /// Readonly fields are left out, so this name is absent from the expected line in Lines.
        /// </summary>
        public readonly int notStored = 5;
        public string name = "名前 \"q\"\\";
        public float ratio = 0.1f;
        public float tiny = 1e-5f;
        /// <summary>
        /// Needs all 17 significant digits; a writer that rounded to fewer would give 0.3 and lose
        /// the value.
        /// </summary>
        public double exact = 0.30000000000000004;
        public ContentMode mode = ContentMode.Walk;
        public Vector3 at = new(1, -2.5f, 0);
        public Color tint = new(1, 0.5f, 0, 1);
        public List<int> values = [1, -2];
        public string? missing;
        /// <summary>
        /// A private field is stored when marked Serialized. The value is -(2^53 + 1), which a
        /// double cannot hold, so passing it through one would change the last digit.
        /// </summary>
        [Serialized] private long secret = -9007199254740993;
        [NonSerialized] public int skipped = 3;

        public long Secret => secret;
    }

    /// <summary>
    /// The expected texts fix field order, number format and the closing newline, so reordering
    /// fields in a record class changes the stored line.
    /// </summary>
    public static TheoryData<object, string> Lines => new()
    {
        { new LevelRecord { level = 12 }, "{\"level\":12}\n" },
        { new LevelRecord { level = -5 }, "{\"level\":-5}\n" },
        { new FlagsRecord(), "{\"header\":false,\"retry\":true}\n" },
        {
            new MixedRecord(),
            "{\"name\":\"名前 \\\"q\\\"\\\\\",\"ratio\":0.1,\"tiny\":1E-05,\"exact\":0.30000000000000004,\"mode\":\"Walk\",\"at\":[1,-2.5,0],"
            + "\"tint\":[1,0.5,0,1],\"values\":[1,-2],\"missing\":null,\"secret\":-9007199254740993}\n"
        },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void ToJsonLine_WritesOneCompactLineOfTheStoredFieldsInOrder(object record, string expected)
        => Assert.Equal(expected, JsonRecord.ToJsonLine(record));

    [Fact]
    public void Read_GivesBackWhatToJsonLineWrote()
    {
        // Picks edge values: a newline that JSON must escape, the largest and the smallest
        // positive float, and an empty list.
        var original = new MixedRecord { name = "x\ny", ratio = float.MaxValue, tiny = float.Epsilon, mode = ContentMode.Run, values = [] };
        var copy = JsonRecord.Read<MixedRecord>(JsonRecord.ToJsonLine(original));
        // MixedRecord has no value equality, so the two objects are compared through their JSON
        // text.
        Assert.Equal(JsonRecord.ToJson(original), JsonRecord.ToJson(copy));
        Assert.Equal(-9007199254740993, copy.Secret);
        Assert.Equal(float.Epsilon, copy.tiny);
    }

    [Theory]
    [InlineData("{\"level\":12}\n", 12)]
    [InlineData("  {\r\n \"level\" : 7 }  \n\n", 7)]
    [InlineData("{}", 1)] // a missing key keeps the constructor's value
    [InlineData("{\"other\":true,\"level\":3}", 3)] // a key that names no field is ignored
    public void Read_ParsesTheObjectIgnoringWhiteSpace(string text, int level)
        => Assert.Equal(level, JsonRecord.Read<LevelRecord>(text).level);

    /// <summary>
    /// Messages are prefixes, so some rows leave the parser's own wording open. In "not json" the
    /// "n" could begin null, so parsing fails at the "o", which is column 2.
    /// </summary>
    [Theory]
    [InlineData("not json", "LevelRecord: the text is not valid JSON: line 1, column 2: 'not json' is an invalid JSON literal")]
    [InlineData("{\"level\":1", "LevelRecord: the text is not valid JSON")]
    [InlineData("", "LevelRecord: the text is not valid JSON")]
    [InlineData("[1]", "LevelRecord: expected a JSON object, found an array [1]")]
    [InlineData("{\"level\":\"12\"}", "LevelRecord: level: expected an integer from -2147483648 to 2147483647, found \"12\"")]
    [InlineData("{\"level\":1.5}", "LevelRecord: level: expected an integer")]
    [InlineData("{\"level\":1,\"level\":2}", "LevelRecord: level: the key is given twice")]
    public void Read_ReportsTextThatIsNotARecord(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => JsonRecord.Read<LevelRecord>(text));
        Assert.StartsWith(message, e.Message);
        // TryRead must turn the same failure into false, a null record and the identical message.
        Assert.False(JsonRecord.TryRead<LevelRecord>(text, out var record, out var error));
        Assert.Null(record);
        Assert.Equal(e.Message, error);
    }

    [Fact]
    public void ToJson_RefusesSceneReferences()
    {
        var e = Assert.Throws<ContentException>(() => JsonRecord.ToJson(new RecordWithReference { owner = new SceneObject("A") }));
        Assert.Equal("RecordWithReference: owner: references to scene objects or components cannot be stored here", e.Message);
    }

    public sealed class RecordWithReference
    {
        public SceneObject? owner;
    }
}
