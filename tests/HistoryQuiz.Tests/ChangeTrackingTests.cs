using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Storage;

namespace HistoryQuiz.Tests;

/// <summary>The window redraws only on a version bump, so every visible property must bump it.</summary>
public sealed class ChangeTrackingTests
{
    private static readonly Layout Column = new() { Kind = LayoutKind.Vertical };

    public static TheoryData<string, Action<GameObject>> VisibleChanges => new()
    {
        { "corner radius", o => o.CornerRadius = 9 },
        { "border", o => o.Border = Theme.White },
        { "border width", o => o.BorderWidth = 5 },
        { "layout", o => o.Layout = Column },
        { "text size", o => o.Label!.Size = 40 },
        { "alignment", o => o.Label!.Align = TextAlign.Left },
        { "vertical alignment", o => o.Label!.VAlign = TextVAlign.Top },
        { "wrap", o => o.Label!.Wrap = false },
        { "shrink", o => o.Label!.ShrinkToFit = false },
        { "bold", o => o.Label!.Bold = false }, // the Play label is bold
        { "padding", o => o.Label!.Padding = 20 },
    };

    [Theory]
    [MemberData(nameof(VisibleChanges))]
    public void ChangingALookBumpsTheVersionOnce(string what, Action<GameObject> change)
    {
        var game = GameComposition.Create(new LaunchOptions(), new MemorySettingsStore(), new RecordingLog());
        game.Boot(GameComposition.FirstScene);
        var obj = game.Find("PlayButton")!;
        var before = game.Changes.Version;

        change(obj);
        var after = game.Changes.Version;
        change(obj);

        Assert.True(after > before, $"{what} did not bump the version");
        Assert.Equal(after, game.Changes.Version);
    }
}
