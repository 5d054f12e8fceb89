namespace HistoryQuiz;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("History Quiz");
        return 0;
    }
}
