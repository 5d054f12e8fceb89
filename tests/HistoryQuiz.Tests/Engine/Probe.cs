using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Tests.Engine;

/// <summary>Writes each lifecycle step and action to the game's log, so tests can read the order.</summary>
public sealed class Probe : Component
{
#pragma warning disable IDE1006 // bound by name from the scene file
    public string id = "?";
    public GameObject? target;
    public GameObject[] targets = [];
    public int number;
    public double fraction;
    public bool flag;
#pragma warning restore IDE1006

    protected internal override void Awake() => Say("load");

    protected internal override void OnEnable() => Say("enable");

    protected internal override void Start() => Say("start");

    protected internal override void OnDisable() => Say("disable");

    public void Ping() => Say("ping");

    public void Pong() => Say("pong");

    public void Hop() => Game.LoadScene(target?.Name ?? "B");

    public void Keep() => Game.DontDestroyOnLoad(Owner);

    public void Wait3() => StartCoroutine(Steps());

    public void HideTarget() => target?.SetActive(false);

    public void ShowTarget() => target?.SetActive(true);

    private IEnumerator<Wait> Steps()
    {
        Say("step0");
        yield return Wait.Seconds(0.2);
        Say("step1");
        yield return Wait.Seconds(0.1);
        Say("step2");
        yield return Wait.NextFrame;
        Say("step3");
    }

    private void Say(string what) => Game.Services.Log.Line($"{id} {what}");
}
