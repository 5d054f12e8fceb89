using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Screens;

/// <summary>The intro screen: moves on to the menu by itself after three seconds.</summary>
#pragma warning disable CS8981 // the game's components keep their established lower-case names
public sealed class intro : Component
#pragma warning restore CS8981
{
    public const string NextScene = "Start";

    protected internal override void Start() => StartCoroutine(MoveOn());

    public void Play() => Game.LoadScene(NextScene);

    public void Quit() => Game.Quit();

    private IEnumerator<Wait> MoveOn()
    {
        yield return Wait.Seconds(3);
        Play();
    }
}
