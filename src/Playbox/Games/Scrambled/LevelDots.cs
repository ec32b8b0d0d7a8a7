/*
 * Draw reads the controller's word counters afresh on each call, so the dots need no notification
 * when a word is solved or a level begins.
 */
using Playbox.Scenes;

namespace Playbox.Games.Scrambled;

/// <summary>A dot per word of the level under the level badge; the solved ones are filled.</summary>
public sealed class LevelDots : Component, IDrawable
{
    public RVNGameController? game;
    public Color filled = Color.White;
    public Color empty = Color.White.WithAlpha(0.3f);
    public float dotSize = 28;
    public float gap = 20;

    public void Draw(UiDrawContext ctx, RectF rect, float alpha)
    {
        if (game == null || game.wordsPerLevel <= 0 || game.contentMissing) return;
        int n = game.wordsPerLevel;
        // wordsCount numbers the word in play from 1, so 3 means two solved.
        int solved = Math.Clamp(game.wordsCount - 1, 0, n);
        // Five dots span 5 * 28 + 4 * 20 = 220, putting the first centre 96 left of the middle.
        float width = n * dotSize + (n - 1) * gap;
        var centre = rect.Center;
        for (int i = 0; i < n; i++)
        {
            var c = new Vector2(centre.X - width / 2 + dotSize / 2 + i * (dotSize + gap), centre.Y);
            var colour = i < solved ? filled : empty;
            ctx.Renderer.FillCircle(ctx.ToPixels(c), dotSize / 2 * ctx.Scale, colour.WithAlpha(colour.A * alpha));
        }
    }
}
