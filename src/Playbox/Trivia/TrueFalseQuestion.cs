/*
 * Adds to the base question whether its statement is true.
 */
using Playbox.Platform;

namespace Velmora;

public sealed class TrueFalseQuestion : BaseQuestion
{
    public bool IsTrue;
}
