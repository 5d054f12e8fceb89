using HistoryQuiz.Platform.Games;
using HistoryQuiz.Quiz;
using HistoryQuiz.Tests.GamesService;
using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.Learning;

[Collection(Quiz.QuizCollection.Name)]
public sealed class AnswerReportTests
{
    [Fact]
    public void OnlyARightAnswerInTheQuiz_IsReportedToTheGamesService_NeverOneInPractice()
    {
        using var store = new TestStore();
        using var h = new GameHarness(store);
        var client = new RecordingGamesClient(h.Games);
        h.Services.Add<IGamesClient>(client);
        h.Boot("levelMenu");

        h.Host.Tap(Quiz.QuizScreen.WrongButton(h));
        h.Host.Advance(0.3);
        var index = Quiz.QuizScreen.Component(h).globalNumber;
        var right = Quiz.QuizScreen.RightAnswer(h);
        h.Host.Tap(Quiz.QuizScreen.RightButton(h));
        Assert.Equal([$"ReportAnswer {index} {right}"], client.Calls.Where(c => c.StartsWith("ReportAnswer", StringComparison.Ordinal)));

        // The miss is due in practice; answering it there reports nothing.
        h.Host.Advance(0.3);
        h.Game.LoadScene(Practice.SceneName);
        h.Host.Advance(0.05);
        var practice = h.Host.Find("PracticeScreen").GetComponent<Practice>()!;
        var text = QuizModel.Of(h.Services).Rows[practice.Current].Options[0];
        h.Host.Tap(Quiz.QuizScreen.Answers.First(a => h.Host.Label(a) == text));
        Assert.Single(client.Calls, c => c.StartsWith("ReportAnswer", StringComparison.Ordinal));
    }
}
