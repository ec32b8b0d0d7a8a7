using Playbox.Platform;

namespace Velmora;

/// <summary>What one game may ask: the questions of the chosen kind and category, and the labels of that choice.</summary>
public sealed record QuestionChoice(List<BaseQuestion> Available, string? QuestionTypeLabel, string? CategoryName);
