using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Npgsql;

namespace HistoryQuiz.Server.Hosting;

/// <summary>Why the server could not start, as one line for the operator, and the exit code that goes with it.</summary>
public sealed record StartFailure(string Line, int ExitCode)
{
    /// <summary>A bad or unusable listen address (exit 2) or a database the server cannot start on (exit 1); null for anything else.</summary>
    public static StartFailure? Describe(Exception exception)
    {
        for (var e = exception; e is not null; e = e.InnerException)
        {
            switch (e)
            {
                case AddressInUseException:
                    return new StartFailure($"cannot listen: {Outer(exception)} Another program holds that address; stop it or give another port (--urls).", 2);
                case SocketException s when s.SocketErrorCode is SocketError.AddressNotAvailable or SocketError.InvalidArgument or SocketError.AccessDenied or SocketError.AddressFamilyNotSupported:
                    return new StartFailure($"cannot listen on the configured address (--urls): {s.Message}. Give an address of this machine, e.g. http://127.0.0.1:5080.", 2);
                case InvalidOperationException when e.Message.Contains("HTTPS endpoint", StringComparison.Ordinal):
                    return new StartFailure("an https:// address needs a certificate: give Kestrel:Certificates:Default:Path (a .pfx) and its Password.", 2);
                case System.Security.Cryptography.CryptographicException c:
                    return new StartFailure($"the certificate for https:// could not be read ({c.Message}); check Kestrel:Certificates:Default:Path and its Password.", 2);
                case NpgsqlException n when DatabaseUnavailable.Classify(n) is { } unavailable:
                    return new StartFailure($"{unavailable.Why}, so the schema cannot be brought up to date ({n.Message}); check ConnectionStrings:Games and that PostgreSQL is running.", 1);
            }
        }

        return null;
    }

    private static string Outer(Exception e) => e is IOException ? e.Message : e.GetBaseException().Message;
}
