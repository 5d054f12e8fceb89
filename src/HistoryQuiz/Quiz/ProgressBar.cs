using System.Globalization;
using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Quiz;

/// <summary>Fills a bar (a child of its track) and writes "N of M answered" beside it.</summary>
public static class ProgressBar
{
    public static void Show(GameObject? fill, GameObject? label, int answered, int count)
    {
        if (fill?.Parent is { } track && count > 0)
        {
            var share = Math.Clamp((float)answered / count, 0f, 1f);

            // Never narrower than the track is high: a rounded fill thinner than that is a sliver
            // standing out of the track's rounded end. Both layouts' fills are set, so a change of
            // the window's shape shows the same share.
            float Width(RectF t) => Math.Min(t.W, Math.Max(t.W * share, t.H));
            var portrait = fill.PortraitRect with { W = Width(track.PortraitRect) };
            fill.SetRects(portrait, track.WideRect is { } wide ? (fill.WideRect ?? portrait) with { W = Width(wide) } : null);
            fill.SetActive(answered > 0);
        }

        if (label?.FindLabel() is { } text)
        {
            text.Text = answered.ToString(CultureInfo.InvariantCulture) + " of " + count.ToString(CultureInfo.InvariantCulture) + " answered";
        }
    }
}
