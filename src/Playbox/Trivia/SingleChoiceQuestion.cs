using Playbox.Platform;

namespace Velmora;

public sealed class SingleChoiceQuestion : BaseQuestion
{
    /// <summary>The first entry is the right one.</summary>
    public List<string> Answers = new();
}
