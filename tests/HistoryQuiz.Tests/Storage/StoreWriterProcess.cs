using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace HistoryQuiz.Tests.Storage;

/// <summary>The HistoryQuiz.StoreWriter program running as its own OS process.</summary>
internal sealed class StoreWriterProcess : IDisposable
{
    private static readonly TimeSpan LineTimeout = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly StringBuilder _stderr = new();

    /// <summary>Starts the writer; <paramref name="busyTimeout"/>, when given, replaces the store's own.</summary>
    public StoreWriterProcess(string settingsFile, string keyPrefix, int count, TimeSpan? busyTimeout = null)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(WriterDll());
        info.ArgumentList.Add(settingsFile);
        info.ArgumentList.Add(keyPrefix);
        info.ArgumentList.Add(count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (busyTimeout is { } busy)
        {
            info.ArgumentList.Add(((int)Math.Ceiling(busy.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        _process = Process.Start(info) ?? throw new InvalidOperationException("could not start the store writer");
        _process.ErrorDataReceived += (_, e) =>
        {
            lock (_stderr)
            {
                _stderr.AppendLine(e.Data);
            }
        };
        _process.BeginErrorReadLine();
    }

    public string Stderr
    {
        get
        {
            lock (_stderr)
            {
                return _stderr.ToString();
            }
        }
    }

    /// <summary>The next acknowledged index, or null when the writer has closed its output.</summary>
    public int? NextAck()
    {
        string? line = _process.StandardOutput.ReadLineAsync().WaitAsync(LineTimeout).GetAwaiter().GetResult();
        if (line is null)
        {
            return null;
        }

        Assert.StartsWith("ok ", line);
        return int.Parse(line.AsSpan(3), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>SIGKILL: no chance to finish the write in flight or to clean up.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    public int WaitForExit()
    {
        if (!_process.WaitForExit(LineTimeout))
        {
            throw new TimeoutException("the store writer did not finish");
        }

        _process.WaitForExit(); // drains the stderr reader
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }

        _process.Dispose();
    }

    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    private static string WriterDll()
    {
        string? path = typeof(StoreWriterProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "StoreWriterDll")?.Value;
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            throw new InvalidOperationException($"the store writer was not built where the build said: '{path}'");
        }

        return path;
    }
}
