using Playbox.Platform;

namespace Playbox.Games.Scrambled;

/// <summary>
/// The row of letter cells: square cells side by side, centred in the row; hidden children take no cell, and
/// tiles marked as gliding keep the position their swap gives them.
/// </summary>
public sealed class LettersRowLayout : Component, ILayoutGroup
{
    private readonly HashSet<SceneObject> gliding = new();

    public Vector2 CellSize { get; set; } = new(100, 100);

    public void Glide(SceneObject tile) => gliding.Add(tile);
    public void Land(SceneObject tile) => gliding.Remove(tile);
    public bool IsGliding(SceneObject tile) => gliding.Contains(tile);

    public void Arrange(SceneObject owner, Vector2 size)
    {
        var children = owner.Children;
        int n = 0;
        for (int i = 0; i < children.Count; i++) if (children[i].ActiveSelf && !children[i].IsDestroyed) n++;
        float x = (size.X - n * CellSize.X) / 2 + CellSize.X / 2;
        float y = size.Y / 2;
        for (int i = 0; i < children.Count; i++)
        {
            var ch = children[i];
            if (!ch.ActiveSelf || ch.IsDestroyed) continue;
            ch.AnchorMin = Vector2.Zero; ch.AnchorMax = Vector2.Zero; ch.Pivot = new(0.5f, 0.5f);
            ch.SizeDelta = CellSize;
            if (!gliding.Contains(ch)) ch.AnchoredPosition = new(x, y);
            x += CellSize.X;
        }
    }
}
