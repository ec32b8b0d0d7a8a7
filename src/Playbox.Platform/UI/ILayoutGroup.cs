namespace Playbox.Platform.UI;

/// <summary>Arranges its object's children before they are laid out.</summary>
public interface ILayoutGroup
{
    void Arrange(SceneObject owner, Vector2 ownSize);
}
