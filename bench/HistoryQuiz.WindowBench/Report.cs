using System.Globalization;

namespace HistoryQuiz.WindowBench;

/// <summary>
/// Medians of each figure for every program, then each asked pair's ratio: taken run by run (the
/// programs of one run started side by side in time) and then the median of those.
/// </summary>
public static class Report
{
    private static readonly (string Name, Func<RunFigures, double> Figure)[] Figures =
    [
        ("first frame (ms)", f => f.FirstFrameMs),
        ("peak RSS 5 s in (MiB)", f => f.PeakRssMiB),
        ("still-screen CPU (% core)", f => f.StillCpuPercent),
        ("CPU per answered key (ms)", f => f.CpuPerKeyMs),
        ("frames drawn per key", f => f.FramesPerKey),
        ("CPU per drawn frame (ms)", f => f.CpuPerFrameMs),
    ];

    public static void Print(IReadOnlyList<string> names, IReadOnlyDictionary<string, List<RunFigures>> results, IReadOnlyList<(string Over, string Under)> pairs, TextWriter output)
    {
        var runs = results.Values.Max(r => r.Count);
        output.WriteLine();
        output.WriteLine(Invariant($"medians of {runs} runs each"));
        output.WriteLine(Invariant($"{"",-27}") + string.Concat(names.Select(n => Invariant($" {n,12}"))));
        foreach (var (name, figure) in Figures)
        {
            output.WriteLine(Invariant($"{name,-27}") + string.Concat(names.Select(n => Invariant($" {Median(results[n].Select(figure)),12:F2}"))));
        }

        if (pairs.Count == 0)
        {
            return;
        }

        output.WriteLine();
        output.WriteLine(Invariant($"{"ratios (median of run pairs)",-27}") + string.Concat(pairs.Select(p => Invariant($" {p.Over + "/" + p.Under,24}"))));
        foreach (var (name, figure) in Figures)
        {
            output.WriteLine(Invariant($"{name,-27}") + string.Concat(pairs.Select(p =>
            {
                var ratios = results[p.Over].Zip(results[p.Under], (a, b) => figure(a) / figure(b));
                return Invariant($" {Median(ratios),23:F2}×");
            })));
        }
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Where(v => !double.IsNaN(v) && !double.IsInfinity(v)).Order().ToList();
        if (sorted.Count == 0)
        {
            return double.NaN;
        }

        var mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
