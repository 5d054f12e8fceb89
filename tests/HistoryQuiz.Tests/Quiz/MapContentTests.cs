using System.Text;
using HistoryQuiz.Quiz;

namespace HistoryQuiz.Tests.Quiz;

public sealed class MapContentTests
{
    [Fact]
    public void TheShippedMap_CoversEveryPlaceOfTheBank_WithCoastBordersAndBothRivers()
    {
        var map = MapContent.Read(MapContent.DefaultPath);
        var bank = QuestionBank.Load(QuestionBank.DefaultPath);

        Assert.All(bank.Where(r => r.Place is not null), r =>
            Assert.InRange(r.Place!.Lon, map.West, map.East));
        Assert.All(bank.Where(r => r.Place is not null), r =>
            Assert.InRange(r.Place!.Lat, map.South, map.North));
        Assert.InRange(map.Coast.Sum(l => l.Count) + map.Borders.Sum(l => l.Count), 1000, 6000);
        Assert.NotEmpty(map.Borders);
        Assert.Contains(map.Rivers, r => r.Name == "Tigris");
        Assert.Contains(map.Rivers, r => r.Name == "Euphrates");
        Assert.Contains(map.Countries, c => c.Name == "Iraq");
    }

    private const string Good = """
        { "box": [25, 24, 63, 45],
          "coast": [[[30, 31], [32, 31.5]]],
          "borders": [[[42, 37], [44, 37.2]]],
          "rivers": [{ "name": "Tigris", "line": [[40.2, 37.9], [43.1, 36.3]] }],
          "countries": [{ "name": "Iraq", "at": [42.6, 32.6] }] }
        """;

    public static TheoryData<string, string, string> Malformed => new()
    {
        { "\"box\": [25, 24, 63, 45]", "\"box\": [25, 24, 63]", "\"box\": must be four numbers" },
        { "\"box\": [25, 24, 63, 45]", "\"box\": [63, 24, 25, 45]", "is not a west-to-east, south-to-north box" },
        { "\"box\": [25, 24, 63, 45]", "\"box\": [30, 24, 63, 45]", "does not cover the region the questions' places lie in" },
        { "\"coast\": [[[30, 31], [32, 31.5]]]", "\"coast\": []", "\"coast\": holds no line" },
        { "[[42, 37], [44, 37.2]]", "[[42, 37]]", "\"borders\" line 0: a line is a list of at least two" },
        { "[44, 37.2]", "[44, \"37.2\"]", "\"borders\" line 0, point 1: a point is [lon, lat]" },
        { "[32, 31.5]", "[12, 31.5]", "\"coast\" line 0, point 1: [12, 31.5] lies outside the box" },
        { "{ \"name\": \"Tigris\", ", "{ ", "\"rivers\" 0: needs a \"name\"" },
        { ", \"line\": [[40.2, 37.9], [43.1, 36.3]]", "", "\"rivers\" 0 (\"Tigris\"): has no \"line\"" },
        { "\"at\": [42.6, 32.6]", "\"at\": [42.6, 52.6]", "\"countries\" 0 (\"Iraq\"), \"at\": [42.6, 52.6] lies outside the box" },
        { "\"borders\": [[[42, 37], [44, 37.2]]],", "", "\"borders\" is missing or not a list" },
        { "{ \"box\"", "{ box", "line 1: not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedMap_IsRefused_NamingTheFileAndTheField(string from, string to, string expected)
    {
        Assert.Contains(from, Good, StringComparison.Ordinal);
        var path = Path.Combine(Path.GetTempPath(), $"map-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, Good.Replace(from, to, StringComparison.Ordinal), Encoding.UTF8);
        try
        {
            var e = Assert.Throws<MapContentException>(() => MapContent.Read(path));
            Assert.Contains(Path.GetFileName(path), e.Message);
            Assert.Contains(expected, e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void TheSmallestGoodMap_Reads()
    {
        var path = Path.Combine(Path.GetTempPath(), $"map-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, Good, Encoding.UTF8);
        try
        {
            var map = MapContent.Read(path);
            Assert.Equal(new GeoPoint(32, 31.5), map.Coast[0][1]);
            Assert.Equal("Tigris", map.Rivers[0].Name);
            Assert.Equal(new GeoPoint(42.6, 32.6), map.Countries[0].At);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
