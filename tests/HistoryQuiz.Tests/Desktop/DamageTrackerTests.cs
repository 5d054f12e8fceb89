using HistoryQuiz.Platform.Desktop;
using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Tests.Desktop;

/// <summary>Which parts of the window a frame repaints, from what it and the frame before draw.</summary>
public sealed class DamageTrackerTests
{
    private static readonly RectF Window = new(0, 0, 480, 800);
    private static readonly object A = "A", B = "B", C = "C";

    private static DrawnItem<int> Item(object key, int look, float x, float y, float w = 40, float h = 40) => new(key, look, new RectF(x, y, w, h));

    private static IReadOnlyList<RectF>? Step(DamageTracker<int> t, params DrawnItem<int>[] items) => t.Next("frame", items, Window);

    [Fact]
    public void AnElementsLines_ArePartOfItsLook_SoNewLinesRepaintIt_AndTheSameOnesDoNot()
    {
        static LineArt Art() => new([new LineStroke([new(0, 0), new(30, 20)], Theme.MapCoast, 1)]);
        static ElementLook Look(LineArt art) => new(ElementKind.Element, new RectF(10, 10, 40, 40), 0, null, null, 0, null, default, default, default, 1, art);
        var t = new DamageTracker<ElementLook>();
        var first = Art();
        var bounds = new RectF(10, 10, 40, 40);
        t.Next("frame", [new(A, Look(first), bounds)], Window);

        Assert.Empty(t.Next("frame", [new(A, Look(first), bounds)], Window)!);
        Assert.Equal([bounds], t.Next("frame", [new(A, Look(Art()), bounds)], Window));
    }

    [Fact]
    public void TheFirstFrameIsWhole_AnUnchangedOneRepaintsNothing()
    {
        var t = new DamageTracker<int>();
        Assert.Null(Step(t, Item(A, 1, 10, 10), Item(B, 1, 100, 100)));
        Assert.Empty(Step(t, Item(A, 1, 10, 10), Item(B, 1, 100, 100))!);
    }

    public static TheoryData<string, DrawnItem<int>[], RectF[]> Changes() => new()
    {
        // A look change repaints the item where it is.
        { "look", [Item(A, 2, 10, 10), Item(B, 1, 300, 600)], [new(10, 10, 40, 40)] },
        // A move repaints where it was and where it is; far apart they stay two rectangles.
        { "move", [Item(A, 1, 10, 400), Item(B, 1, 300, 600)], [new(10, 10, 40, 40), new(10, 400, 40, 40)] },
        // What goes is repainted where it was, what comes where it is.
        { "gone", [Item(A, 1, 10, 10)], [new(300, 600, 40, 40)] },
        { "new", [Item(A, 1, 10, 10), Item(C, 1, 200, 200), Item(B, 1, 300, 600)], [new(200, 200, 40, 40)] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangedItem_RepaintsJustItsRectangles(string change, DrawnItem<int>[] next, RectF[] expected)
    {
        var t = new DamageTracker<int>();
        Step(t, Item(A, 1, 10, 10), Item(B, 1, 300, 600));
        Assert.True(expected.SequenceEqual(Step(t, next)!), change);
    }

    [Fact]
    public void WhatCannotBeVouchedFor_RepaintsTheWholeWindow()
    {
        var t = new DamageTracker<int>();
        Step(t, Item(A, 1, 10, 10), Item(B, 1, 20, 20));

        // Two overlapping items that swap order swap which one covers the other.
        Assert.Null(Step(t, Item(B, 1, 20, 20), Item(A, 1, 10, 10)));
        // The same key drawn twice cannot be matched.
        Step(t, Item(A, 1, 10, 10));
        Assert.Null(Step(t, Item(A, 1, 10, 10), Item(A, 1, 10, 10)));
        // A new frame key: the window was resized, the background or letterbox changed.
        Step(t, Item(A, 1, 10, 10));
        Assert.Null(t.Next("resized", [Item(A, 1, 10, 10)], Window));
        // More than the whole-window share changed: one pass is cheaper.
        Step(t, Item(A, 1, 0, 0, 480, 500));
        Assert.Null(Step(t, Item(A, 2, 0, 0, 480, 500)));
        // Told the pixels were lost.
        Step(t, Item(A, 1, 10, 10));
        t.Reset();
        Assert.Null(Step(t, Item(A, 1, 10, 10)));
    }

    [Fact]
    public void Rectangles_AreClippedRoundedOut_AndCloseOnesJoined()
    {
        var merged = DamageTracker<int>.Merge(
            [new(-5, 10.4f, 20, 9.2f), new(470, 790, 30, 30), new(100, 100, 50, 50), new(100, 140, 50, 50)],
            Window);

        Assert.Equal<RectF>([new(0, 10, 15, 10), new(470, 790, 10, 10), new(100, 100, 50, 90)], merged);
        var many = Enumerable.Range(0, DamageTracker<int>.MostRects + 1).Select(i => new RectF(i * 70, i * 110, 10, 10));
        Assert.Equal<RectF>([new(0, 0, 430, 670)], DamageTracker<int>.Merge(many, Window));
    }
}
