using HistoryQuiz.Ads;
using HistoryQuiz.GamesService;
using HistoryQuiz.Platform.Advertising;
using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Quiz;
using HistoryQuiz.Screens;

namespace HistoryQuiz;

/// <summary>
/// The components the game's scene files may name. Listed by hand so that a build compiled ahead
/// to native code keeps them; a test checks that no component of the game is missing.
/// </summary>
public static class GameComponents
{
    public static ComponentRegistry Registry() => new ComponentRegistry()
        .Add<AdBreak>()
        .Add<Banner>()
        .Add<BannerSwitch>()
        .Add<ChapterList>()
        .Add<GameController>()
        .Add<HouseAdPlugin>()
        .Add<OverlayLink>()
        .Add<Practice>()
        .Add<PracticeTile>()
        .Add<ReviewList>()
        .Add<SceneLink>()
        .Add<SettingsScreen>()
        .Add<StudyPace>()
        .Add<buttonz>()
        .Add<intro>()
        .Add<logInGPS>()
        .Add<showLeader>()
        .Add<testGPGMenu>()
        .Add<wordsPics>();
}
