namespace Playbox.Games.Scrambled;

/// <summary>What <see cref="RVNLoadLevel.StartGame"/> calls on the tagged game object.</summary>
public interface IStartGame
{
    void StartGame();
}
