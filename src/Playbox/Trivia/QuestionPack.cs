/*
 * Pairs a name with questions; QuestionPackLoader.LoadQuestions hands out this very list.
 */
using Playbox.Platform;

namespace Velmora;

public sealed class QuestionPack
{
    public string Name = "";
    public List<BaseQuestion> Questions = new();
}
