using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Storage;
using HistoryQuiz.Quiz;
using HistoryQuiz.Tests.Quiz;
using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.Sound;

[Collection(QuizCollection.Name)]
public sealed class SoundBoardTests
{
    private sealed class RecordingOutput : ISoundOutput
    {
        public List<(SoundCue Cue, float Volume)> Played { get; } = [];

        public void Play(SoundCue cue, float volume) => Played.Add((cue, volume));
    }

    [Fact]
    public void AButtonClicks_AndAnAnswerSoundsRightOrWrongInstead()
    {
        using var h = new GameHarness().Boot("levelMenu");
        var output = new RecordingOutput();
        h.Game.Sound.Output = output;
        var quiz = h.Host.Find("QuizScreen").GetComponent<wordsPics>()!;
        var right = quiz.words[quiz.globalNumber][0];
        var wrongTile = new[] { "Answer1", "Answer2", "Answer3", "Answer4" }.First(n => h.Host.Label(n) != right);

        h.Host.Tap(wrongTile);
        h.Host.Advance(1);
        var afterWrong = output.Played.Select(p => p.Cue).ToList();

        Assert.Equal([SoundCue.Wrong], afterWrong);
        h.Host.Tap("MenuButton");
        Assert.Equal(SoundCue.Press, output.Played[^1].Cue);
    }

    [Fact]
    public void AnUnlock_PlaysItsSound_OnceTheServiceHasAnswered()
    {
        using var h = new GamesService.GamesHarness(bestScore: 100).Boot();
        var output = new RecordingOutput();
        h.Game.Sound.Output = output;

        h.Host.Tap("AchievementsButton");
        h.Frame();

        Assert.Equal([SoundCue.Press, SoundCue.Unlock], output.Played.Select(p => p.Cue));
    }

    [Fact]
    public void ARightAnswer_SoundsRight()
    {
        using var h = new GameHarness().Boot("levelMenu");
        var output = new RecordingOutput();
        h.Game.Sound.Output = output;
        var quiz = h.Host.Find("QuizScreen").GetComponent<wordsPics>()!;
        var right = quiz.words[quiz.globalNumber][0];

        h.Host.Tap(new[] { "Answer1", "Answer2", "Answer3", "Answer4" }.First(n => h.Host.Label(n) == right));

        Assert.Equal([(SoundCue.Right, 0.8f)], output.Played);
    }

    [Fact]
    public void M_MutesEverywhere_AndUnmutes_AndTheVolumeIsThePlayers()
    {
        var preferences = new Preferences(new MemorySettingsStore()) { Volume = 30, StudyPace = false };
        using var h = new GameHarness(preferences: preferences).Boot("Start");
        var output = new RecordingOutput();
        h.Game.Sound.Output = output;

        Assert.True(h.Host.Key(KeyNames.Mute));
        Assert.True(preferences.Muted);
        Assert.Equal("Sound off", h.Host.Label("SoundNote"));
        h.Host.Advance(1.3);
        Assert.False(h.Host.IsShown("SoundNote"));
        h.Host.Tap("ResetButton");
        h.Host.Back();
        Assert.Empty(output.Played);

        h.Host.Key(KeyNames.Mute);
        Assert.False(preferences.Muted);
        Assert.Equal("Sound on", h.Host.Label("SoundNote"));
        h.Host.Tap("ResetButton");
        Assert.Equal([(SoundCue.Press, 0.3f)], output.Played);
    }

    [Fact]
    public void TheSoundNote_HidesNoButtonAndNotTheScore()
    {
        using var h = new GameHarness().Boot("levelMenu");

        h.Host.Key(KeyNames.Mute);

        var note = h.Host.Find("SoundNote").WorldRect;
        var covered = h.Game.SceneRoots.SelectMany(r => r.SelfAndDescendants())
            .Where(o => o.ActiveInHierarchy && (o.Button is not null || o.Name == "ScoreLine") && o.WorldRect.Intersects(note))
            .Select(o => o.Name);
        Assert.Empty(covered);
    }

    [Fact]
    public void AButtonWithNothingToDo_MakesNoSound()
    {
        using var h = new GameHarness().Boot("Start");
        var output = new RecordingOutput();
        h.Game.Sound.Output = output;
        var catcher = new GameObject("Catcher") { Rect = new RectF(0, 0, 480, 800), Button = new Tappable() };
        h.Game.OpenLayer(new Layer(catcher));

        Assert.True(h.Game.Tap(catcher));

        Assert.Empty(output.Played);
        Assert.Equal(1, h.Game.Motion.FrameOf(catcher, h.Host.Clock.Now + TimeSpan.FromMilliseconds(50)).FillScale);
    }

    [Fact]
    public void WithoutADevice_TheGameRunsSilently()
    {
        using var h = new GameHarness().Boot("levelMenu");
        Assert.Null(h.Game.Sound.Output);

        Assert.True(h.Host.Key("1"));
        h.Host.Advance(1);

        Assert.Equal("levelMenu", h.Game.SceneName);
    }
}
