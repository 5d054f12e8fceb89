using System.Net;
using System.Net.Sockets;
using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Server.Tests.Support;

namespace HistoryQuiz.Server.Tests.Client;

/// <summary>The account dialog when nothing listens at the server's address: a reason to act on, shown as an error.</summary>
public sealed class UnreachableServerTests
{
    [Fact]
    public void SigningInWithNoServerThere_SaysWhichServerAndWhy_AsAnErrorApartFromTheHint()
    {
        int port;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }

        using var rig = new OnlineRig(new Uri($"http://127.0.0.1:{port}/")).Boot();
        rig.Host.Tap("SignInButton");
        var message = rig.Host.Find("AccountDialog.Message");
        var hint = (message.Label!.Colour, message.Fill, message.Label.Bold);
        TextEntry.Type(rig.Game, "Rojda");
        rig.Host.Tap("AccountDialog.PasswordField");
        TextEntry.Type(rig.Game, "a-long-password");

        rig.Host.Tap("AccountDialog.SignIn");
        rig.RunUntil(() => message.Label.Text != "Signing in…", what: "the failure");

        Assert.Equal($"⚠ The games server 127.0.0.1:{port} cannot be reached: no connection could be made. Check the address, or try again later.", message.Label.Text);
        Assert.Equal((Theme.Danger, true), (message.Label.Colour, message.Label.Bold));
        Assert.NotNull(message.Fill);
        Assert.Equal((Theme.MutedInk, (Rgba?)null, false), hint);

        rig.Host.Tap("AccountDialog.PasswordField");
        TextEntry.Type(rig.Game, "another-password");
        rig.Host.Tap("AccountDialog.SignIn");
        Assert.Equal(("Signing in…", Theme.MutedInk, (Rgba?)null), (message.Label.Text, message.Label.Colour, message.Fill));
    }
}
