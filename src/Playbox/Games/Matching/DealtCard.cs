namespace Playbox.Games.Matching;

/// <summary>One dealt card: the index of its picture in play order, and which column it goes to.</summary>
public sealed record DealtCard(int Picture, bool IsImage);
