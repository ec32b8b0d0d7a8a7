using Playbox.Platform;

namespace Velmora;

/// <summary>The mark an answer button carries besides its colour, so right and wrong read without colour too.</summary>
public enum AnswerMark { None, Tick, Cross, Dot }
