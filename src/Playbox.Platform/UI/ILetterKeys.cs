namespace Playbox.Platform.UI;

/// <summary>Something that takes typed letters as moves while <see cref="TakesLetters"/> holds.</summary>
public interface ILetterKeys
{
    bool TakesLetters { get; }
}
