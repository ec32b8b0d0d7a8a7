namespace Velmora;

/// <summary>Seconds per question and score multiplier of a difficulty; <see cref="Name"/> is null for an unknown one.</summary>
public readonly record struct TriviaDifficulty(float Seconds, float Multiplier, string? Name);
