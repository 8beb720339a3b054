/*
 * Checks how JsonRecords writes records to JSON and reads them back, including lenient input, bad
 * input and values that are hard to write. The sample types supply the shapes: public fields, a
 * nested list, an array, an enum and a property. Failures are reported through return values and
 * EngineLog's static error count, which the constructor resets so that exact counts can be
 * asserted.
 */
using Slidefire.Engine;

namespace Engine.Tests.Content;

/// <summary>
/// The gap matters: Three is the second member but has the number 3, so writing a position instead
/// of the value would be noticed.
/// </summary>
public enum Kind { Zero = 0, Three = 3 }

public sealed class RemoteKeySample
{
    public string key = "";
    public string value = "";
}

/// <summary>
/// The field names are the JSON names, so renaming one changes the format. Several defaults differ
/// from the type's zero value, which lets a test tell a member that was left alone from one that
/// was cleared.
/// </summary>
public sealed class RecordSample
{
    public string tag = "NO_TAG";
    public int playerDamage;
    public Kind kind = Kind.Three;
    public float ratio = 0.5f;
    public List<RemoteKeySample> remoteParams = [];
    public int[] values = [];
    public string? Note { get; set; }
}

public sealed class JsonRecordsTests
{
    public JsonRecordsTests() => EngineRuntime.Reset();

    [Fact]
    public void Fields_keep_their_declared_names_and_enums_are_numbers()
    {
        var record = new RecordSample { playerDamage = 4, kind = Kind.Three, remoteParams = [new() { key = "rate_us_request", value = "40" }] };

        string json = JsonRecords.ToJson(record);

        Assert.Contains("\"playerDamage\":4", json);
        Assert.Contains("\"kind\":3", json);
        Assert.Contains("\"remoteParams\":[{\"key\":\"rate_us_request\",\"value\":\"40\"}]", json);
        var back = JsonRecords.FromJson<RecordSample>(json);
        Assert.NotNull(back);
        Assert.Equal(4, back.playerDamage);
        Assert.Equal("40", back.remoteParams[0].value);
    }

    [Fact]
    public void Pretty_output_spans_lines_and_reads_back()
    {
        string json = JsonRecords.ToJson(new RecordSample { tag = "x" }, pretty: true);

        Assert.Contains('\n', json);
        Assert.Equal("x", JsonRecords.FromJson<RecordSample>(json)!.tag);
    }

    [Fact]
    public void Hand_edited_text_with_comments_and_trailing_commas_reads_and_missing_members_keep_their_defaults()
    {
        const string json = """
            {
              // tuned by hand
              "playerDamage": 2, /* was 1 */
              "values": [1, 2, 3,],
              "unknownMember": true,
            }
            """;

        var record = JsonRecords.FromJson<RecordSample>(json);

        Assert.NotNull(record);
        Assert.Equal(2, record.playerDamage);
        Assert.Equal([1, 2, 3], record.values);
        Assert.Equal("NO_TAG", record.tag);
        // Three comes from the field's initializer; a reader that filled in missing members with
        // zero would give Kind.Zero.
        Assert.Equal(Kind.Three, record.kind);
    }

    /// <summary>
    /// Covers cut-off text, a wrong value type, an enum given by name, a wrong root, a literal
    /// null, empty text and no text.
    /// </summary>
    [Theory]
    [InlineData("{\"playerDamage\": 2")]
    [InlineData("{\"playerDamage\": \"two\"}")]
    [InlineData("{\"kind\": \"Three\"}")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData(null)]
    public void Bad_text_gives_null_and_a_log_line(string? json)
    {
        Assert.Null(JsonRecords.FromJson<RecordSample>(json));
        Assert.Equal(1, EngineLog.ErrorCount);
        // TryFromJson reports failure by its result and logs nothing, so the count stays at the
        // one error from FromJson.
        Assert.False(JsonRecords.TryFromJson<RecordSample>(json, out _));
        Assert.Equal(1, EngineLog.ErrorCount);
    }

    [Fact]
    public void Names_are_matched_with_their_case()
    {
        var record = JsonRecords.FromJson<RecordSample>("{\"PlayerDamage\": 9}");
        // With the other case the name is an unknown member and is skipped, so the field keeps its
        // 0.
        Assert.Equal(0, record!.playerDamage);
    }

    [Fact]
    public void A_record_that_cannot_be_written_gives_empty_text_and_a_log_line()
    {
        var loop = new List<object>();
        // A list that contains itself has no finite JSON form.
        loop.Add(loop);

        Assert.Equal("", JsonRecords.ToJson(loop));
        Assert.Equal(1, EngineLog.ErrorCount);
        Assert.Equal("null", JsonRecords.ToJson(null));
    }

    [Fact]
    public void Non_finite_numbers_round_trip()
    {
        var back = JsonRecords.FromJson<RecordSample>(JsonRecords.ToJson(new RecordSample { ratio = float.NaN }));
        // JSON has no number for NaN, so writer and reader must agree on a form for it. NaN never
        // equals itself, hence IsNaN.
        Assert.True(float.IsNaN(back!.ratio));
    }
}
