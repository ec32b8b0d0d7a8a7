/*
 * Lists packs in the order LoadAllQuestions joins their questions.
 */
using Playbox.Platform;

namespace Velmora;

public sealed class QuestionPackSet
{
    public List<QuestionPack> Packs = new();
}
