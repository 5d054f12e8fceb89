using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Storage;
using HistoryQuiz.Quiz;
using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.Learning;

[Collection(Quiz.QuizCollection.Name)]
public sealed class CelebrationTests
{
    private sealed class RecordingOutput : ISoundOutput
    {
        public List<SoundCue> Played { get; } = [];

        public void Play(SoundCue cue, float volume) => Played.Add(cue);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheDailyGoal_Celebrates_ForAtMostASecondAndAFifth_ThenTheScreenIsStill(bool reduceMotion, bool muted)
    {
        var preferences = new Preferences(new MemorySettingsStore()) { StudyPace = false, DailyGoal = 5, ReduceMotion = reduceMotion, Muted = muted };
        using var h = new GameHarness(preferences: preferences).Boot("levelMenu");
        var output = new RecordingOutput();
        h.Game.Sound.Output = output;
        for (var i = 0; i < 4; i++)
        {
            h.Host.Tap(Quiz.QuizScreen.WrongButton(h));
            h.Host.Advance(0.3);
        }

        Assert.False(h.Host.IsShown(Celebration.Name));
        h.Host.Tap(Quiz.QuizScreen.WrongButton(h)); // the fifth answer of the day

        Assert.True(h.Host.IsShown(Celebration.Name));
        Assert.Equal("Daily goal reached: 5 answers today", h.Host.Label($"{Celebration.Name}.Text"));
        var pieces = h.Host.Find(Celebration.Name).Children.Count(c => c.Name.StartsWith($"{Celebration.Name}.Piece", StringComparison.Ordinal));
        Assert.Equal(reduceMotion ? 0 : 28, pieces);
        Assert.Equal(!muted, output.Played.Contains(SoundCue.Fanfare));

        h.Host.Advance(1.2);
        Assert.False(h.Host.IsShown(Celebration.Name));
        Assert.Equal(0, h.Game.Scheduler.Count); // nothing left running: the screen goes still
    }
}
