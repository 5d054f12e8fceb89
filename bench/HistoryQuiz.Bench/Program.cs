using BenchmarkDotNet.Running;

namespace HistoryQuiz.Bench;

public static class Program
{
    /// <summary>dotnet run -c Release --project bench/HistoryQuiz.Bench -- --filter '*'</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
