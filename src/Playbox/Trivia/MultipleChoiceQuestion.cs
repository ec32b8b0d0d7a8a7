using Playbox.Platform;

namespace Velmora;

public sealed class MultipleChoiceQuestion : BaseQuestion
{
    /// <summary>Entries 0 to <see cref="NumCorrectAnswers"/> − 1 of <see cref="Answers"/> are right.</summary>
    public int NumCorrectAnswers;
    public List<string> Answers = new();
}
