using Playbox.Platform;

namespace Velmora;

/// <summary>One look of an answer button: default, selected, right or wrong.</summary>
public sealed record AnswerLook(string Name, Color Fill, Color Text, Color Outline, AnswerMark Mark);
