namespace HistoryQuiz.Platform.Advertising;

/// <summary>One of the game's own adverts and the page a tap on it opens.</summary>
public sealed record HouseAdvert(string Headline, string Detail, string Address);
