using System.Diagnostics;
using System.Globalization;

namespace HistoryQuiz.Bench;

/// <summary>
/// The store's durable writes against the same writes on bare SQLite, interleaved in one process:
/// each round times one of each, in alternating order, so both meet the same disk and the same load.
/// Prints the medians and the median of the rounds' ratios.
/// </summary>
public static class StorePairs
{
    public static void Run(int rounds)
    {
        using var rig = new StoreAndRaw();
        Console.WriteLine($"store writes, {rounds} interleaved rounds, {rig.Pragmas}");
        Compare("one key", rig.SetInt, rig.RawSetInt, rounds);
        Compare("four keys", rig.SetManyFour, rig.RawSetManyFour, rounds);
    }

    private static void Compare(string what, Action store, Action raw, int rounds)
    {
        for (var i = 0; i < 20; i++)
        {
            store();
            raw();
        }

        var storeTimes = new double[rounds];
        var rawTimes = new double[rounds];
        var ratios = new double[rounds];
        for (var i = 0; i < rounds; i++)
        {
            if (i % 2 == 0)
            {
                storeTimes[i] = Time(store);
                rawTimes[i] = Time(raw);
            }
            else
            {
                rawTimes[i] = Time(raw);
                storeTimes[i] = Time(store);
            }

            ratios[i] = storeTimes[i] / rawTimes[i];
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{what,-10} store {Median(storeTimes):F3} ms (p90 {Percentile(storeTimes, 0.9):F3})  raw {Median(rawTimes):F3} ms (p90 {Percentile(rawTimes, 0.9):F3})  ratio of medians {Median(storeTimes) / Median(rawTimes):F3}  median ratio {Median(ratios):F3}"));
    }

    private static double Time(Action write)
    {
        var start = Stopwatch.GetTimestamp();
        write();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static double Median(double[] values) => Percentile(values, 0.5);

    private static double Percentile(double[] values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[(int)Math.Min(sorted.Length - 1, Math.Round(p * (sorted.Length - 1)))];
    }
}
