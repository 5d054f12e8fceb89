using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Server.Tests.Support;
using SignInLines = HistoryQuiz.GamesService.logInGPS;

namespace HistoryQuiz.Server.Tests.Client;

/// <summary>The menu's sign-in with the online client: the account dialog, against the real server.</summary>
public sealed class AccountDialogTests : IAsyncLifetime
{
    private ServerOnLoopback server = null!;

    public async Task InitializeAsync()
    {
        TestPostgres.Require();
        server = await ServerOnLoopback.StartAsync();
    }

    public Task DisposeAsync()
    {
        server?.Dispose();
        return Task.CompletedTask;
    }

    [SkippableFact]
    public void CreatingAnAccountInTheDialogSignsIn_WithTheSignInLine()
    {
        using var rig = new OnlineRig(server.Address).Boot();
        rig.Host.Tap("SignInButton");

        Assert.True(rig.Host.IsShown("AccountDialog"));
        Assert.True(TextEntry.Type(rig.Game, "Zêrîn Ş"));
        rig.Host.Tap("AccountDialog.PasswordField");
        TextEntry.Type(rig.Game, "çiya-û-gol");
        Assert.Equal("••••••••••|", rig.Host.Label("AccountDialog.PasswordField"));
        Assert.Equal("Zêrîn Ş", rig.Host.Label("AccountDialog.NameField"));
        rig.Host.Tap("AccountDialog.Create");
        rig.RunUntil(() => !rig.Host.IsShown("AccountDialog"), what: "the dialog to close");
        rig.Host.Advance(0.05);

        Assert.Equal([SignInLines.SignInFailed, SignInLines.SignedIn], rig.Log.Lines);
        Assert.Equal("Signed in as Zêrîn Ş", rig.Host.Label("SignInStatus"));
        Assert.True(rig.Host.IsShown("SignOutButton"));
        Assert.False(rig.Host.IsShown("SignInButton"));
    }

    [SkippableFact]
    public void AWrongPasswordKeepsTheDialogOpenWithTheServersWords_NotNowEndsItAsAFailedSignIn()
    {
        using (var first = new OnlineRig(server.Address).Boot())
        {
            Assert.True(first.CreateAccount("Baran").Ok);
        }

        using var rig = new OnlineRig(server.Address).Boot();
        rig.Host.Tap("SignInButton");
        TextEntry.Type(rig.Game, "baran");
        rig.Host.Tap("AccountDialog.PasswordField");
        TextEntry.Type(rig.Game, "not the password");
        Assert.True(TextEntry.Edit(rig.Game, TextEntry.Enter));
        rig.RunUntil(() => rig.Host.Label("AccountDialog.Message") != "Signing in…", what: "the refusal");

        Assert.Equal("⚠ The name or the password is wrong.", rig.Host.Label("AccountDialog.Message"));
        Assert.True(rig.Host.IsShown("AccountDialog"));
        Assert.Equal("|", rig.Host.Label("AccountDialog.PasswordField")); // cleared, focused

        rig.Host.Back(); // Escape
        rig.Host.Advance(0.05);
        Assert.False(rig.Host.IsShown("AccountDialog"));
        Assert.Equal([SignInLines.SignInFailed, SignInLines.SignInFailed], rig.Log.Lines);
        Assert.False(rig.Service.IsAuthenticated);
    }

    [SkippableFact]
    public void ThePasswordIsNeverShownOrLogged()
    {
        using var rig = new OnlineRig(server.Address).Boot();
        rig.Host.Tap("SignInButton");
        TextEntry.Type(rig.Game, "Secretive");
        rig.Host.Tap("AccountDialog.PasswordField");
        TextEntry.Type(rig.Game, "hunter2-hunter2");
        rig.Host.Tap("AccountDialog.Create");
        rig.RunUntil(() => !rig.Host.IsShown("AccountDialog"), what: "the dialog to close");

        Assert.DoesNotContain(rig.Log.Lines, l => l.Contains("hunter2", StringComparison.Ordinal));
        var saved = File.ReadAllText(Path.Combine(rig.Folder, HistoryQuiz.Platform.Games.Online.SavedSession.FileName));
        Assert.DoesNotContain("hunter2", saved, StringComparison.Ordinal);
    }
}
