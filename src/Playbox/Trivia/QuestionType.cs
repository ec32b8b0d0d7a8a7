using Playbox.Platform;

namespace Velmora;

/// <summary>Question kinds; the values are stored in the preferences and must not change.</summary>
public enum QuestionType { SingleChoice = 0, MultipleChoice = 1, TrueFalse = 2, Any = 3 }
