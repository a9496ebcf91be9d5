/*
 * Checks the JSON records and stored keys that the session code relies on. The tests feed
 * JsonHelper replies that are valid, damaged or oddly typed, and expect empty strings and arrays
 * where a value is missing, never null or an exception. They also pin the rule for an active
 * module, the wrapper that arrayToJson writes and the values read on a device with nothing stored.
 * Tests that look at the log or at preferences make a host first.
 */
using AulaArcade.Engine;
using AulaArcade.Session;

namespace AulaArcade.Tests.Session;

public class RecordsTests
{
    /// <summary>
    /// The least a question needs in these rows; members left out of the JSON keep their empty
    /// values.
    /// </summary>
    private const string OneQuestion = "[{\"pk\":\"1\",\"correct_answer\":\"a\",\"wrong_answer_one\":\"b\"}]";

    /// <summary>
    /// One module has to meet both conditions. The fifth row has a closed module with a question
    /// and an open one without, and together they still give false.
    /// </summary>
    [Theory]
    [InlineData("[]", false)]
    [InlineData("[{\"state\":false,\"questions\":" + OneQuestion + "}]", false)]
    [InlineData("[{\"state\":true,\"questions\":[]}]", false)]
    [InlineData("[{\"state\":true}]", false)]
    [InlineData("[{\"state\":false,\"questions\":" + OneQuestion + "},{\"state\":true,\"questions\":[]}]", false)]
    [InlineData("[{\"state\":true,\"questions\":" + OneQuestion + "}]", true)]
    [InlineData("[{\"state\":false,\"questions\":[]},{\"state\":true,\"questions\":" + OneQuestion + "}]", true)]
    public void HasActiveModuleNeedsAnOpenModuleWithQuestions(string modules, bool expected)
    {
        var course = JsonHelper.FromJson<Course>("{\"canvas_id\":\"c1\",\"name\":\"Math\",\"modules\":" + modules + "}", "course")!;
        Assert.Equal(expected, course.HasActiveModule());
    }

    [Fact]
    public void CourseWithoutModulesMemberHasNoActiveModule()
    {
        // The JSON holds an explicit null here, and the record still has to expose an empty array
        // so that callers can loop over it.
        var course = JsonHelper.FromJson<Course>("{\"canvas_id\":\"c1\",\"modules\":null}", "course")!;
        Assert.Empty(course.modules);
        Assert.False(course.HasActiveModule());
    }

    /// <summary>
    /// Bad input gives an empty array and exactly one log line; "[]" is valid and logs nothing. The
    /// row with a second "array" member guards against wrapping the text blindly, since the wrapped
    /// text would be valid JSON with the smuggled entry in it.
    /// </summary>
    [Theory]
    [InlineData("[]", false)]
    [InlineData("{\"key\":\"abc\",\"name\":\"Ana\"}", true)]   // an object, not an array
    [InlineData("<html><body>502 Bad Gateway</body></html>", true)]
    [InlineData("", true)]
    [InlineData("   ", true)]
    [InlineData("[{\"key\":", true)]                            // cut short
    [InlineData("[], \"array\": [{\"key\":\"x\"}]", true)]    // not one array, even though it would parse wrapped
    [InlineData("null", true)]
    [InlineData("[{\"key\": {\"nested\": 1}}]", true)]          // an object where a text belongs
    public void GetJsonArrayOfNoEntriesNeverThrows(string json, bool logs)
    {
        var host = TestHosts.Make();
        // The host may have logged something while starting, so the test counts the lines added by
        // the call.
        var before = host.Log.Lines.Count;
        var tokens = JsonHelper.getJsonArray<Token>(json);
        Assert.Empty(tokens);
        Assert.Equal(logs ? 1 : 0, host.Log.Lines.Count - before);
    }

    [Fact]
    public void GetJsonArrayReadsTokensByExactName()
    {
        // Member names match by exact case: "Key" is not "key", so the second token is still
        // returned, but with an empty key.
        var tokens = JsonHelper.getJsonArray<Token>("[{\"key\":\"k1\",\"name\":\"Ana\"},{\"Key\":\"ignored\",\"name\":\"Bo\"}]");
        Assert.Equal(2, tokens.Length);
        Assert.Equal(("k1", "Ana"), (tokens[0].key, tokens[0].name));
        Assert.Equal(("", "Bo"), (tokens[1].key, tokens[1].name));
    }

    /// <summary>
    /// The 20-digit row is larger than a signed 64-bit integer can hold, so the digits must be kept
    /// as text and not pass through a number type.
    /// </summary>
    [Theory]
    [InlineData("\"12\"", "12")]
    [InlineData("12", "12")]
    [InlineData("-4", "-4")]
    [InlineData("12345678901234567890", "12345678901234567890")]
    [InlineData("null", "")]
    public void KeysSentAsNumbersReadAsTheirDigits(string pk, string expected)
    {
        var module = JsonHelper.FromJson<Module>("{\"canvas_id\": 77, \"state\": true, \"questions\": [{\"pk\": " + pk + ", \"question_text\": null}]}", "module")!;
        Assert.Equal("77", module.canvas_id);
        Assert.Equal(expected, module.questions[0].pk);
        Assert.Equal("", module.questions[0].question_text);
        Assert.Equal("", module.questions[0].wrong_answer_three_image); // absent
    }

    [Fact]
    public void ArrayToJsonWritesTheWrapperAndTheCacheStaysOut()
    {
        var q = new QuestionJson { pk = "5", correct_answer = "yes", wrong_answer_one = "no" };
        // Fills the Question cache on the record, which gives the test something that could leak
        // into the JSON.
        q.GetQuestion();
        var json = JsonHelper.arrayToJson(new[] { q });
        Assert.StartsWith("{\"array\":[{\"pk\":\"5\"", json);
        Assert.DoesNotContain("\"Question\"", json);
        // Cuts off the opening {"array": (9 characters) and the closing brace, because
        // getJsonArray expects the bare array.
        var back = JsonHelper.getJsonArray<QuestionJson>(json.Substring("{\"array\":".Length, json.Length - "{\"array\":".Length - 1));
        Assert.Equal("yes", back.Single().correct_answer);
        Assert.Null(back.Single().Question);
    }

    [Fact]
    public void FreshDeviceReadsTheAbsentValues()
    {
        var host = TestHosts.Make();
        // Music and effects read as 1 when nothing is stored, while the other numbers read as 0.
        Assert.Equal((0, 0, 0, 0, 1, 1), (StoredKeys.Game(host), StoredKeys.Boy(host), StoredKeys.Practice(host),
            StoredKeys.PlayerBall(host), StoredKeys.Music(host), StoredKeys.Effects(host)));
        Assert.Equal("", StoredKeys.Token(host));
        Assert.Equal("", StoredKeys.ModuleList(host));
        Assert.Equal(0, StoredKeys.BestPoints(host, 3));
    }
}
