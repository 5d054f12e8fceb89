namespace HistoryQuiz.Platform.Games;

/// <summary>
/// A games service whose sign-in asks the player (an account dialog), for the menu's sign-in
/// button; the start step's quiet sign-in stays <see cref="ILocalPlayer.Authenticate"/>.
/// </summary>
public interface IInteractiveSignIn
{
    /// <summary>Asks the player to sign in; the callback is called once, later, with the outcome.</summary>
    void SignInInteractively(Action<bool> callback);
}
