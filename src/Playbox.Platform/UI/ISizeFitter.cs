namespace Playbox.Platform.UI;

/// <summary>Sets its own object's size before it is laid out (lists that fit their content).</summary>
public interface ISizeFitter
{
    void Fit(SceneObject owner, Vector2 parentSize);
}
