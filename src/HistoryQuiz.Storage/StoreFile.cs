namespace HistoryQuiz.Platform.Storage;

/// <summary>One of the game's key-value files, with the words its messages use.</summary>
/// <param name="FileName">The file's name in the data folder.</param>
/// <param name="Tag">The log lines' prefix.</param>
/// <param name="Noun">What the player is told the file is.</param>
/// <param name="Content">What it holds, as in "keeping progress in memory".</param>
/// <param name="Verb">"is" or "are", to agree with <paramref name="Content"/>.</param>
/// <param name="Fresh">What a replacement starts with, as in "the game starts with no saved progress".</param>
internal sealed record StoreFile(string FileName, string Tag, string Noun, string Content, string Verb, string Fresh)
{
    public static readonly StoreFile Settings = new(DataPaths.SettingsFileName, "settings", "progress file", "progress", "is", "no saved progress");

    public static readonly StoreFile Preferences = new(DataPaths.PreferencesFileName, "preferences", "preferences file", "preferences", "are", "the usual preferences");

    public string ContentTitle => char.ToUpperInvariant(Content[0]) + Content[1..];
}
