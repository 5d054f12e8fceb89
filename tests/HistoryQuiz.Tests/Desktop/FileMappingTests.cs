using HistoryQuiz.Platform.Desktop;

namespace HistoryQuiz.Tests.Desktop;

/// <summary>
/// The checks that stand between the native program and a wrong page let go of: a range is only
/// released when one read-only private mapping of the program file holds all of it.
/// </summary>
public sealed class FileMappingTests
{
    private const string Program = "/usr/lib/history-quiz/HistoryQuiz";

    private static readonly string[] Maps =
    [
        "55be86733000-55be86746000 r--p 00000000 08:01 1234                       /usr/lib/history-quiz/HistoryQuiz",
        "55be86746000-55be86cad000 r-xp 00013000 08:01 1234                       /usr/lib/history-quiz/HistoryQuiz",
        "55be86cad000-55be86f5e000 r--p 0057a000 08:01 1234                       /usr/lib/history-quiz/HistoryQuiz",
        "55be8715d000-55be87180000 rw-p 00a29000 08:01 1234                       /usr/lib/history-quiz/HistoryQuiz",
        "55be87180000-55be8742a000 rw-p 00000000 00:00 0 ",
        "7fb5ec01d000-7fb5ec02f000 r--p 00000000 08:01 99                         /usr/lib/history-quiz/libe_sqlite3.so",
        "7fb5e6697000-7fb5e6745000 r--s 00000000 08:01 77                         /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "not a mapping line",
    ];

    [Fact]
    public void TheLoadBaseIsTheProgramsMappingAtFileOffsetZero()
    {
        Assert.Equal(0x55be86733000ul, FileMapping.LoadBase(Maps, Program));
        Assert.Equal(0x7fb5ec01d000ul, FileMapping.LoadBase(Maps, "/usr/lib/history-quiz/libe_sqlite3.so"));
        Assert.Null(FileMapping.LoadBase(Maps, "/usr/bin/dotnet"));
        Assert.Null(FileMapping.LoadBase(["55be86733000-55be86746000 r--p 00001000 08:01 1234 /usr/lib/history-quiz/HistoryQuiz"], Program));
    }

    [Theory]
    // Wholly inside the read-only data.
    [InlineData(0x55be86d00000ul, 0x55be86e00000ul, "r--p", true)]
    [InlineData(0x55be86cad000ul, 0x55be86f5e000ul, "r--p", true)]
    // Running past its end, or straddling two mappings, even two of the program's.
    [InlineData(0x55be86d00000ul, 0x55be86f5f000ul, "r--p", false)]
    [InlineData(0x55be86c00000ul, 0x55be86d00000ul, "r--p", false)]
    [InlineData(0x55be86c00000ul, 0x55be86d00000ul, null, false)]
    // The code, the writable data and anonymous memory are never read-only copies of the file.
    [InlineData(0x55be86750000ul, 0x55be86760000ul, "r--p", false)]
    [InlineData(0x55be8715d000ul, 0x55be87160000ul, "r--p", false)]
    [InlineData(0x55be87180000ul, 0x55be87190000ul, "r--p", false)]
    // Any permissions will do for a pointer's slot, as long as the program's file is mapped there.
    [InlineData(0x55be8715e000ul, 0x55be8715e008ul, null, true)]
    [InlineData(0x55be87180000ul, 0x55be87180008ul, null, false)]
    // Another file's mapping.
    [InlineData(0x7fb5e6697000ul, 0x7fb5e66a0000ul, null, false)]
    public void ARangeCountsOnlyWhenOneMappingOfTheProgramHoldsIt(ulong start, ulong end, string? permissions, bool held)
    {
        Assert.Equal(held, FileMapping.Holds(Maps, Program, start, end, permissions));
    }
}
