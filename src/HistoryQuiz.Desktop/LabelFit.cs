namespace HistoryQuiz.Platform.Desktop;

/// <summary>A label's last fitted layout and what it was fitted for.</summary>
internal sealed class LabelFit
{
    public TextFitRequest? Request { get; set; }

    public bool Bold { get; set; }

    public FittedText? Fit { get; set; }
}
