namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// Labels that are read together (the buttons of one row, the cards of one list) and so are drawn
/// at one size: where larger text makes one of them shrink to fit, the others shrink with it rather
/// than standing beside it a size larger. The renderer finds that size; the group only names its members.
/// </summary>
public sealed class TextSizeGroup(string name)
{
    public string Name { get; } = name;

    public override string ToString() => Name;
}
