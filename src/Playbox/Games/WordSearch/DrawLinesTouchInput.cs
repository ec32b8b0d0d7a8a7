namespace Playbox.Games.WordSearch;

/// <summary>Lines from the first touch: began, moved and ended, with a wider reach, as a finger is less exact.</summary>
public sealed class DrawLinesTouchInput : DrawLinesInput
{
    protected override float Threshold(float width) => WordSearchRules.TouchThreshold(width);

    protected override void Update()
    {
        RefitLines();
        if (!Live)
        {
            if (drawing) DropLine();
            return;
        }
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        pointer = touch.Position * Engine.Screen.PixelsToCanvas;
        switch (touch.Phase)
        {
            case TouchPhase.Began: Press(); break;
            case TouchPhase.Moved when drawing: Hold(); break;
            case TouchPhase.Ended when drawing: Release(); break;
        }
    }
}
