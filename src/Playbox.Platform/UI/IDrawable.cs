namespace Playbox.Platform.UI;

/// <summary>Draws itself inside its object's rectangle.</summary>
public interface IDrawable
{
    void Draw(UiDrawContext ctx, RectF worldRect, float alpha);
}
