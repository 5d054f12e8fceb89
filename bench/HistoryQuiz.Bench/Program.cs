using System.Globalization;
using BenchmarkDotNet.Running;

namespace HistoryQuiz.Bench;

public static class Program
{
    /// <summary>
    /// dotnet run -c Release --project bench/HistoryQuiz.Bench -- --filter '*'
    /// dotnet run -c Release --project bench/HistoryQuiz.Bench -- store-pairs [ROUNDS]
    /// </summary>
    public static void Main(string[] args)
    {
        if (args is ["store-pairs", ..])
        {
            StorePairs.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2000);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
