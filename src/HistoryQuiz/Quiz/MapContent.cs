using System.Text.Json;

namespace HistoryQuiz.Quiz;

/// <summary>A point on the map in decimal degrees, east and north positive.</summary>
public readonly record struct GeoPoint(double Lon, double Lat);

/// <summary>A river's name and its course, upstream first.</summary>
public sealed record MapRiver(string Name, IReadOnlyList<GeoPoint> Line);

/// <summary>Today's name of a country and where on the map it is written.</summary>
public sealed record MapLabel(string Name, GeoPoint At);

/// <summary>A map content file the game refuses; the message names the file and the field.</summary>
public sealed class MapContentException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The regional map: coastlines and today's borders as polylines clipped to a box of longitude and
/// latitude, the great rivers, and where country names go. The file is made by
/// scripts/map-from-world-atlas.py; the game only reads it.
/// </summary>
public sealed record MapContent(
    double West,
    double South,
    double East,
    double North,
    IReadOnlyList<IReadOnlyList<GeoPoint>> Coast,
    IReadOnlyList<IReadOnlyList<GeoPoint>> Borders,
    IReadOnlyList<MapRiver> Rivers,
    IReadOnlyList<MapLabel> Countries)
{
    // Rounding in the file may put a clipped end a hair outside the box.
    private const double Slack = 0.011;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Quiz", "Content", "map.json");

    public static MapContent Read(string path)
    {
        var name = Path.GetFileName(path);
        JsonDocument doc;
        try
        {
            // An editor may save the file with a byte-order mark; the parser takes none.
            var bytes = File.ReadAllBytes(path);
            var bom = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
            doc = JsonDocument.Parse(bytes.AsMemory(bom));
        }
        catch (JsonException e)
        {
            throw new MapContentException($"{name}, line {(e.LineNumber ?? 0) + 1}: not valid JSON ({e.Message.Split(" Path:")[0]})", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new MapContentException($"{name}: cannot be read ({e.Message}).", e);
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new MapContentException($"{name}: expected an object with \"box\", \"coast\", \"borders\", \"rivers\" and \"countries\".");
            }

            var box = Field(name, root, "box", JsonValueKind.Array);
            if (box.GetArrayLength() != 4 || box.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number || !double.IsFinite(v.GetDouble())))
            {
                throw new MapContentException($"{name}, \"box\": must be four numbers, [west, south, east, north].");
            }

            var b = box.EnumerateArray().Select(v => v.GetDouble()).ToArray();
            if (b[0] >= b[2] || b[1] >= b[3] || b[0] < -180 || b[2] > 180 || b[1] < -90 || b[3] > 90)
            {
                throw new MapContentException($"{name}, \"box\": [{string.Join(", ", b)}] is not a west-to-east, south-to-north box in degrees.");
            }

            // Every pin the bank may place must land on this map.
            if (b[0] > QuestionBank.MapWest || b[1] > QuestionBank.MapSouth || b[2] < QuestionBank.MapEast || b[3] < QuestionBank.MapNorth)
            {
                throw new MapContentException($"{name}, \"box\": [{string.Join(", ", b)}] does not cover the region the questions' places lie in ({QuestionBank.MapWest}, {QuestionBank.MapSouth}, {QuestionBank.MapEast}, {QuestionBank.MapNorth}).");
            }

            var reader = new Reader(name, b[0], b[1], b[2], b[3]);
            var coast = reader.Lines(Field(name, root, "coast", JsonValueKind.Array), "coast");
            if (coast.Count == 0)
            {
                throw new MapContentException($"{name}, \"coast\": holds no line; a map without a coast shows nothing to find a pin by.");
            }

            var borders = reader.Lines(Field(name, root, "borders", JsonValueKind.Array), "borders");

            var rivers = new List<MapRiver>();
            foreach (var r in Field(name, root, "rivers", JsonValueKind.Array).EnumerateArray())
            {
                var where = $"\"rivers\" {rivers.Count}";
                var riverName = reader.Name(r, where);
                if (!r.TryGetProperty("line", out var line))
                {
                    throw new MapContentException($"{name}, {where} (\"{riverName}\"): has no \"line\".");
                }

                rivers.Add(new MapRiver(riverName, reader.Line(line, $"{where} (\"{riverName}\")")));
            }

            var countries = new List<MapLabel>();
            foreach (var c in Field(name, root, "countries", JsonValueKind.Array).EnumerateArray())
            {
                var where = $"\"countries\" {countries.Count}";
                var countryName = reader.Name(c, where);
                if (!c.TryGetProperty("at", out var at))
                {
                    throw new MapContentException($"{name}, {where} (\"{countryName}\"): has no \"at\".");
                }

                countries.Add(new MapLabel(countryName, reader.Point(at, $"{where} (\"{countryName}\"), \"at\"")));
            }

            return new MapContent(b[0], b[1], b[2], b[3], coast, borders, rivers, countries);
        }
    }

    private static JsonElement Field(string name, JsonElement root, string key, JsonValueKind kind) =>
        root.TryGetProperty(key, out var v) && v.ValueKind == kind
            ? v
            : throw new MapContentException($"{name}: \"{key}\" is missing or not a {(kind == JsonValueKind.Array ? "list" : kind.ToString().ToLowerInvariant())}.");

    private sealed class Reader(string file, double west, double south, double east, double north)
    {
        public List<IReadOnlyList<GeoPoint>> Lines(JsonElement list, string key)
        {
            var lines = new List<IReadOnlyList<GeoPoint>>();
            foreach (var line in list.EnumerateArray())
            {
                lines.Add(Line(line, $"\"{key}\" line {lines.Count}"));
            }

            return lines;
        }

        public List<GeoPoint> Line(JsonElement line, string where)
        {
            if (line.ValueKind != JsonValueKind.Array || line.GetArrayLength() < 2)
            {
                throw new MapContentException($"{file}, {where}: a line is a list of at least two [lon, lat] points.");
            }

            var points = new List<GeoPoint>();
            foreach (var p in line.EnumerateArray())
            {
                points.Add(Point(p, $"{where}, point {points.Count}"));
            }

            return points;
        }

        public GeoPoint Point(JsonElement p, string where)
        {
            if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2
                || p[0].ValueKind != JsonValueKind.Number || p[1].ValueKind != JsonValueKind.Number)
            {
                throw new MapContentException($"{file}, {where}: a point is [lon, lat], two numbers.");
            }

            var lon = p[0].GetDouble();
            var lat = p[1].GetDouble();
            if (!(lon >= west - Slack && lon <= east + Slack && lat >= south - Slack && lat <= north + Slack))
            {
                throw new MapContentException($"{file}, {where}: [{lon}, {lat}] lies outside the box [{west}, {south}, {east}, {north}].");
            }

            return new GeoPoint(lon, lat);
        }

        public string Name(JsonElement e, string where) =>
            e.ValueKind == JsonValueKind.Object && e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(n.GetString())
                ? n.GetString()!
                : throw new MapContentException($"{file}, {where}: needs a \"name\".");
    }
}
