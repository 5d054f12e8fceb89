using System.Globalization;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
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

        // The game's Release build names this machine's runtime to compile ahead; the copies
        // BenchmarkDotNet builds must restore for that runtime too, or their build stops.
        var job = Job.Default.WithArguments([new MsBuildArgument($"/p:RuntimeIdentifier={RuntimeInformation.RuntimeIdentifier}")]).AsDefault();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, DefaultConfig.Instance.AddJob(job));
    }
}
