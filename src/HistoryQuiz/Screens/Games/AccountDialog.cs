using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Platform.Games.Online;

/// <summary>
/// Signing in to the online games server, or creating an account there: a name and a password
/// (shown as dots), the server's own words when it says no, and Not now to leave. The outcome is
/// reported once, when the dialog closes.
/// </summary>
internal sealed class AccountDialog
{
    public const string Name = "AccountDialog";
    public const string Prompt = "Sign in to the games server, or create an account there.";

    private const float Width = 440;
    private const float Height = 470;
    private const int MaxName = 32;
    private const int MaxPassword = 256;

    private readonly Game game;
    private readonly OnlineGamesService service;
    private readonly Action<bool> done;
    private readonly GameObject message;
    private readonly Layer layer;
    private bool busy;
    private bool signedIn;

    private AccountDialog(Game game, OnlineGamesService service, Action<bool> done)
    {
        this.game = game;
        this.service = service;
        this.done = done;
        var (root, card) = Ui.CentredCard(Name, Width, Height);
        var rows = Column.Inside(card, Ui.Margin + 4, top: 16);
        rows.Text($"{Name}.Title", 40, "Games account", TextRole.Title);
        message = rows.Text($"{Name}.Message", 74, Prompt, TextRole.Small, wrap: true);
        // The tinted band of an error reaches a little past the text's edges.
        message.Rect = message.Rect with { X = rows.X - 4, W = rows.Width + 8 };
        message.CornerRadius = 8;
        message.Label!.Padding = 4;
        rows.Space(6).Text($"{Name}.NameCaption", 22, "Name", TextRole.Small, Theme.Ink, bold: true);
        NameField = TextEntry.Create(game, $"{Name}.NameField", rows.Space(2).Next(46), masked: false, MaxName, "1 to 32 letters, any script");
        card.AddChild(NameField.Field);
        rows.Space(10).Text($"{Name}.PasswordCaption", 22, "Password", TextRole.Small, Theme.Ink, bold: true);
        PasswordField = TextEntry.Create(game, $"{Name}.PasswordField", rows.Space(2).Next(46), masked: true, MaxPassword, "at least 8 characters");
        card.AddChild(PasswordField.Field);
        NameField.Submitted = SignIn;
        PasswordField.Submitted = SignIn;

        var choices = rows.Space(20).Cells(Ui.ButtonHeight, 2, gap: 12);
        // The three ways out are read together: at a larger text size none stands a size above the rest.
        var buttons = new TextSizeGroup($"{Name}.Buttons");
        foreach (var button in new[]
        {
            Ui.Button($"{Name}.SignIn", choices[0], "Sign in", ButtonRole.Primary, SignIn),
            Ui.Button($"{Name}.Create", choices[1], "Create account", ButtonRole.Neutral, Create),
            Ui.Button($"{Name}.NotNow", rows.Space(32).Cell(180, Ui.ButtonHeight), "Not now", ButtonRole.Neutral, () => game.CloseLayer(layer!)),
        })
        {
            button.Label!.SizeGroup = buttons;
            card.AddChild(button);
        }
        layer = new Layer(root) { Closed = () => done(signedIn) };
    }

    public TextEntry NameField { get; }

    public TextEntry PasswordField { get; }

    public Layer Layer => layer;

    public static AccountDialog Open(Game game, OnlineGamesService service, Action<bool> done)
    {
        var dialog = new AccountDialog(game, service, done);
        game.OpenLayer(dialog.layer);
        game.Focus.Set(dialog.NameField.Field);
        TextEntry.RefreshAll(game);
        return dialog;
    }

    private void SignIn() => Send("Signing in…", service.SignIn);

    private void Create() => Send("Creating the account…", service.CreateAccount);

    private void Send(string working, Action<string, string, Action<bool, string>> request)
    {
        if (busy || !layer.IsOpen)
        {
            return;
        }

        if (NameField.Text.Trim().Length == 0 || PasswordField.Text.Length == 0)
        {
            Show("Please fill in both the name and the password.", error: true);
            return;
        }

        busy = true;
        Show(working, error: false);
        request(NameField.Text, PasswordField.Text, (ok, words) =>
        {
            busy = false;
            if (!layer.IsOpen)
            {
                return;
            }

            if (ok)
            {
                signedIn = true;
                game.CloseLayer(layer);
                return;
            }

            Show(words, error: true);
            PasswordField.Clear();
        });
    }

    /// <summary>A refusal or a failure is drawn as an error, red on a tinted band, apart from the grey hints.</summary>
    private void Show(string text, bool error)
    {
        var label = message.Label!;
        label.Text = error ? "⚠ " + text : text;
        label.Colour = error ? ErrorInk : Theme.MutedInk;
        label.Bold = error;
        message.Fill = error ? ErrorBand : null;
    }

    internal static readonly Rgba ErrorInk = Theme.Danger;
    internal static readonly Rgba ErrorBand = Theme.Danger.WithAlpha(28);
}
