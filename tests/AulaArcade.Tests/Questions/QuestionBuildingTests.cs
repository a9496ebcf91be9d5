/*
 * Checks how a question record becomes a playable question, and how its pictures reach the right
 * option. Records are built by hand, turned into questions with GetQuestion, and compared by
 * original index, since options are shuffled: 0 is the correct answer and 1 to 3 are the wrong
 * ones. The helpers for slicing arrays and filling a question pool are tested on plain numbers and
 * keys. The picture tests download from a local server, so they wait in real time until the host's
 * routines have ended.
 */
using AulaArcade.Engine;
using AulaArcade.Questions;
using AulaArcade.Session;
using AulaArcade.Tests.Session;

namespace AulaArcade.Tests.Questions;

public class QuestionBuildingTests
{
    /// <summary>
    /// The correct answer and the first wrong one are always filled; the arguments decide which
    /// further options and pictures exist.
    /// </summary>
    private static QuestionJson Record(string two = "", string twoImage = "", string three = "", string threeImage = "",
        string questionImage = "", string rightImage = "") => new()
    {
        pk = "9", question_text = "2 + 2?", question_image = questionImage,
        correct_answer = "4", correct_answer_image = rightImage,
        wrong_answer_one = "3",
        wrong_answer_two = two, wrong_answer_two_image = twoImage,
        wrong_answer_three = three, wrong_answer_three_image = threeImage,
    };

    /// <summary>
    /// A wrong option exists when it has a text or a picture, and it keeps its number when an
    /// earlier one is missing: without a second wrong answer the third is still 3. A picture on the
    /// right answer gives Text_Image, but a question picture takes precedence and gives Image_Text.
    /// </summary>
    public static TheoryData<QuestionJson, QuestionType, int[]> OptionRules => new()
    {
        { Record(), QuestionType.Text_Text, [0, 1] },
        { Record(three: "5"), QuestionType.Text_Text, [0, 1, 3] },
        { Record(threeImage: "w3.png"), QuestionType.Text_Text, [0, 1, 3] },
        { Record(twoImage: "w2.png"), QuestionType.Text_Text, [0, 1, 2] },
        { Record(two: "6", three: "5"), QuestionType.Text_Text, [0, 1, 2, 3] },
        { Record(rightImage: "r.png"), QuestionType.Text_Image, [0, 1] },
        { Record(questionImage: "q.png", rightImage: "r.png"), QuestionType.Image_Text, [0, 1] },
    };

    [Theory]
    [MemberData(nameof(OptionRules))]
    public void OptionsAndTypeFollowTheRecord(QuestionJson record, QuestionType type, int[] originals)
    {
        // The host is not passed on, but it has to exist before GetQuestion runs.
        TestHosts.Make(seed: 3);
        var q = record.GetQuestion();
        Assert.Equal(type, q.QuestionType);
        // Sorted before comparing, because the shuffle leaves the options in no fixed order.
        Assert.Equal(originals, q.Options.Select(o => o.OriginalIndex).Order());
        Assert.True(q.Options[q.RightAnswerIndex].IsRightAnswer);
        Assert.Equal(0, q.Options[q.RightAnswerIndex].OriginalIndex);
        Assert.Single(q.Options, o => o.IsRightAnswer);
        Assert.Equal(("9", "2 + 2?"), (q.QuestionPK, q.QuestionText));
    }

    [Fact]
    public void GetQuestionReturnsTheSameObjectTwice()
    {
        TestHosts.Make();
        var record = Record(two: "6", three: "5");
        var first = record.GetQuestion();
        // The order is copied before the second call, so a reshuffle of the same object would show
        // up as well as a new object.
        var order = first.Options.Select(o => o.OriginalIndex).ToArray();
        Assert.Same(first, record.GetQuestion());
        Assert.Equal(order, record.GetQuestion().Options.Select(o => o.OriginalIndex));
    }

    [Fact]
    public void ShuffleMovesTheRightAnswerAround()
    {
        TestHosts.Make(seed: 11);
        // Each round uses a new record, because a record keeps the question it built first and
        // would give one position 200 times.
        var positions = Enumerable.Range(0, 200).Select(_ => Record(two: "6", three: "5").GetQuestion().RightAnswerIndex).ToHashSet();
        Assert.Equal([0, 1, 2, 3], positions.Order());
    }

    /// <summary>
    /// The end is exclusive, and a negative end counts back from the length: 1 to -1 on five items
    /// takes positions 1, 2 and 3. An end past the array is cut to its length, and start equal to
    /// end gives an empty array.
    /// </summary>
    [Theory]
    [InlineData(0, 3, new[] { 10, 11, 12 })]
    [InlineData(1, -1, new[] { 11, 12, 13 })]
    [InlineData(2, 2, new int[0])]
    [InlineData(0, 9, new[] { 10, 11, 12, 13, 14 })]
    public void SliceTakesStartUpToEnd(int start, int end, int[] expected)
    {
        int[] source = [10, 11, 12, 13, 14];
        Assert.Equal(expected, source.Slice(start, end));
    }

    /// <summary>
    /// A module with at least n questions is used as it is. Both short rows fit n / size + 2 whole
    /// copies in integer division: 10 / 3 + 2 = 5 copies of 3 make 15, and 4 / 1 + 2 = 6 copies of
    /// 1 make 6.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 15)]
    [InlineData(1, 4, 6)]
    [InlineData(12, 10, 12)]
    [InlineData(5, 5, 5)]
    [InlineData(0, 10, 0)]
    public void PoolRepeatsTheModuleWhenItIsShort(int size, int n, int poolSize)
    {
        var questions = Enumerable.Range(1, size).Select(i => new QuestionJson { pk = i.ToString() }).ToArray();
        var pool = QuestionController.QuestionPool(questions, n);
        Assert.Equal(poolSize, pool.Length);
        // An empty module has nothing to repeat, so it alone may fall short of n.
        Assert.True(questions.Length == 0 || pool.Length >= n);
        Assert.All(questions, q => Assert.Equal(pool.Length / Math.Max(1, size), pool.Count(p => p == q)));
    }

    [Fact]
    public async Task PictureForIndexTwoLandsOnTheFirstWrongAnswer()
    {
        using var server = new LoopbackBackend();
        server.Handler = r => r.PathAndQuery switch
        {
            "/media/w1.png" => new LoopbackBackend.Response(200, "image/png", LoopbackBackend.Png(3, 2, 200, 0, 0)),
            "/media/q.png" => new LoopbackBackend.Response(200, "image/png", LoopbackBackend.Png(5, 4, 0, 0, 200)),
            _ => LoopbackBackend.Response.Text(404, "no", "text/plain"),
        };
        // Several seeds vary the shuffle, since a picture stored by screen position could land on
        // the right option by luck with one order.
        for (var seed = 0; seed < 4; seed++)
        {
            var host = TestHosts.Make(server.BaseAddress, seed);
            var record = Record(two: "6", three: "5", questionImage: "media/q.png");
            record.wrong_answer_one_image = "media/w1.png";
            record.wrong_answer_two_image = "media/missing.png";
            var carrier = host.CreateObject("carrier").AddComponent<Carrier>();
            // Picture 0 belongs to the question, and 2 and 3 to the first and second wrong
            // answers, so a wrong answer's picture number is its original index plus one.
            carrier.StartCoroutine(record.DownloadImage(0));
            carrier.StartCoroutine(record.DownloadImage(2));
            carrier.StartCoroutine(record.DownloadImage(3));
            Assert.True(new HeadlessRunner(host).UntilRealTime(() => host.Routines.Count == 0, TimeSpan.FromSeconds(10)));

            var q = record.GetQuestion();
            // The served pictures have different widths, 5 for the question and 3 for the first
            // wrong answer, so the width tells which one arrived.
            Assert.Equal(5, q.QuestionImage?.Width);
            Assert.All(q.Options, o => Assert.Equal(o.OriginalIndex == 1 ? 3 : null, o.OptionImage?.Width));
            Assert.Equal(1, host.Log.Count("Error")); // the missing picture
        }
    }

    [Fact]
    public void APictureBombIsRefusedAndTheRoundGoesOnWithItsPlaceholder()
    {
        // 16000x16000 in its header: about a gigabyte once decoded.
        var bomb = LoopbackBackend.Png(4, 4, 9, 9, 9);
        // A PNG header stores width at bytes 16 to 19 and height at 20 to 23, high byte first;
        // 0x3E80 is 16000.
        bomb[16] = 0; bomb[17] = 0; bomb[18] = 0x3E; bomb[19] = 0x80;
        bomb[20] = 0; bomb[21] = 0; bomb[22] = 0x3E; bomb[23] = 0x80;
        using var server = new LoopbackBackend();
        server.Handler = r => r.PathAndQuery switch
        {
            "/media/bomb.png" => new LoopbackBackend.Response(200, "image/png", bomb),
            "/media/ok.png" => new LoopbackBackend.Response(200, "image/png", LoopbackBackend.Png(6, 3, 0, 200, 0)),
            _ => LoopbackBackend.Response.Text(404, "no", "text/plain"),
        };
        var module = JsonHelper.ToJson(new Module
        {
            canvas_id = "m1", state = true,
            questions =
            [
                new QuestionJson { pk = "1", question_image = "media/bomb.png", correct_answer = "a", wrong_answer_one = "b" },
                new QuestionJson { pk = "2", question_image = "media/ok.png", correct_answer = "a", wrong_answer_one = "b" },
            ],
        });
        var f = new RoundFixture(module, 2, server.BaseAddress);
        // Both conditions are needed: the routine count could be zero before the downloads start,
        // and the requests are seen before the pictures have been handled.
        Assert.True(f.Runner.UntilRealTime(() => server.Requests.Count == 2 && f.Host.Routines.Count == 0, TimeSpan.FromSeconds(10)));

        var byKey = f.Controller.QuestionsInGame.ToDictionary(q => q.QuestionPK);
        Assert.Equal(2, byKey.Count);
        // The refused picture stays null and costs one error line, while the other question still
        // gets its own.
        Assert.Null(byKey["1"].QuestionImage);
        Assert.Equal(6, byKey["2"].QuestionImage?.Width);
        Assert.Equal(1, f.Host.Log.Count("Error"));
        // Both questions can be answered rightly, so a missing picture does not block play.
        Assert.True(f.Answer(true));
        Assert.True(f.Answer(true));
    }

    /// <summary>
    /// Empty component that gives the test something to start coroutines on.
    /// </summary>
    private sealed class Carrier : Component;
}
