namespace Playbox.Wire;

/// <summary>Why a nickname is refused.</summary>
public enum NicknameProblem
{
    None,
    Blank,
    TooLong,
    Control,
    LineBreak,
    Invisible,
    Filler,
    TooManyMarks,
    MixedScripts,
    /// <summary>Refused by a rule the caller added (the app: a character its font cannot draw).</summary>
    CannotShow,
}
