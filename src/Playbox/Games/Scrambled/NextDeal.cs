namespace Playbox.Games.Scrambled;

/// <summary>The next deal: the step, the word's index in the list (or -1) and the length the level now deals.</summary>
public readonly record struct NextDeal(DealStep Step, int Index, int Length);
