using System.Text;
using System.Text.Json;

namespace HistoryQuiz.Platform.Games.Online;

/// <summary>
/// Reports not yet acknowledged by the server, in a file in the data folder: one JSON line per
/// report, then one per acknowledgement, each flushed to disk before the call returns. A kill at
/// any moment leaves at worst a torn last line, which is skipped; a report whose acknowledgement
/// was lost is sent again, and the server counts it once by its id. Opening rewrites the file
/// with only what is still waiting.
/// </summary>
public sealed class Outbox
{
    public const string FileName = "games-outbox.jsonl";

    private readonly object gate = new();
    private readonly List<OutboxReport> pending = [];

    private Outbox(string path) => Path = path;

    public string Path { get; }

    public int Count
    {
        get
        {
            lock (gate)
            {
                return pending.Count;
            }
        }
    }

    public static Outbox Open(string path)
    {
        var outbox = new Outbox(path);
        var done = new HashSet<Guid>();
        var added = new List<OutboxReport>();
        if (File.Exists(path))
        {
            foreach (var line in File.ReadAllLines(path))
            {
                if (Parse(line) is not { } entry)
                {
                    continue; // torn by a kill mid-write
                }

                if (entry.Done is { } id)
                {
                    done.Add(id);
                }
                else if (entry.Report is { } report)
                {
                    added.Add(report);
                }
            }
        }

        outbox.pending.AddRange(added.Where(r => !done.Contains(r.Id)).DistinctBy(r => r.Id));
        outbox.Rewrite();
        return outbox;
    }

    /// <summary>Keeps the report on disk before returning.</summary>
    public void Add(OutboxReport report)
    {
        lock (gate)
        {
            Append(new Line(report, null));
            pending.Add(report);
        }
    }

    /// <summary>The oldest report of this player, or null.</summary>
    public OutboxReport? Next(long playerId)
    {
        lock (gate)
        {
            return pending.FirstOrDefault(r => r.PlayerId == playerId);
        }
    }

    /// <summary>
    /// The player's oldest report and, when it is an answer, the answers right behind it from the
    /// same bank, up to <paramref name="most"/> in all: the ones the server takes in one request.
    /// </summary>
    public IReadOnlyList<OutboxReport> NextRun(long playerId, int most)
    {
        lock (gate)
        {
            var run = new List<OutboxReport>();
            foreach (var report in pending.Where(r => r.PlayerId == playerId))
            {
                if (run.Count > 0 && (report.Kind != OutboxReport.Answer || run[0].Kind != OutboxReport.Answer || report.BankVersion != run[0].BankVersion || run.Count == most))
                {
                    break;
                }

                run.Add(report);
            }

            return run;
        }
    }

    public IReadOnlyList<OutboxReport> Pending()
    {
        lock (gate)
        {
            return pending.ToList();
        }
    }

    /// <summary>The server has them (or refused them for good): they are never sent again. One write to disk for all.</summary>
    public void Remove(params IReadOnlyCollection<Guid> ids)
    {
        lock (gate)
        {
            Append(ids.Select(id => new Line(null, id)));
            pending.RemoveAll(r => ids.Contains(r.Id));
        }
    }

    private static Line? Parse(string text)
    {
        try
        {
            var line = JsonSerializer.Deserialize(text, OnlineJson.Default.Line);
            return line is { Report: not null } or { Done: not null } ? line : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void Append(Line line) => Append([line]);

    private void Append(IEnumerable<Line> lines)
    {
        var bytes = Encoding.UTF8.GetBytes(string.Concat(lines.Select(line => JsonSerializer.Serialize(line, OnlineJson.Default.Line) + "\n")));
        using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private void Rewrite()
    {
        var temp = Path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            foreach (var report in pending)
            {
                stream.Write(Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new Line(report, null), OnlineJson.Default.Line) + "\n"));
            }

            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, Path, overwrite: true);
    }

    internal sealed record Line(OutboxReport? Report, Guid? Done);
}
