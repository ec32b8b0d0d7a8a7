using Playbox.Scenes;

namespace Playbox.Games.LightsOut;

/// <summary>
/// "LightsOut": the shared game screen with a 3 × 3 board of lights ("LightsBoard/Light0" … "Light8") under a line
/// that counts the boards, and the <see cref="LightsOutGame"/> controller on the board.
/// </summary>
public static class LightsOutScene
{
    public const float BoardSide = 840, Gap = 24;
    /// <summary>A lit light, and an unlit one: the board shows the state by colour alone.</summary>
    public static readonly Color Lit = Color.Hex("#FFD54A"), Unlit = Color.Hex("#3A3F66").Lighten(0.1f);

    public static void Build(SceneBuildContext ctx)
    {
        var e = ctx.Engine;
        var (row, parts) = GameUi.BuildFor(e, "LightsOut");

        var caption = Ui.Text(e, "BoardText", parts.GameScreen, "", Theme.Body, Theme.TextOnBackground);
        caption.SceneObject.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -BoardSide / 2 - 90), new(BoardSide, 80));
        var board = Ui.Obj(e, "LightsBoard", parts.GameScreen);
        board.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 20), new(BoardSide, BoardSide));
        var grid = board.AddComponent<GridLayout>();
        grid.Columns = LightsOutRules.Side; grid.Spacing = new(Gap, Gap); grid.FitCells = true;
        var game = board.AddComponent<LightsOutGame>();

        var cells = new Button[LightsOutRules.Cells];
        for (int i = 0; i < cells.Length; i++)
        {
            var cell = Ui.Obj(e, "Light" + i, board);
            Ui.Panel(cell, Unlit, 44);
            var b = cells[i] = cell.AddComponent<Button>();
            b.FocusRadius = 44;
            int at = i;
            b.OnClick.AddListener(() => game.Press(at));
        }
        var hint = Ui.Text(e, "Hint", parts.GameScreen, "Press a light to flip it and its neighbours", Theme.Caption, Theme.TextOnBackground, FontWeight.Regular);
        hint.SceneObject.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, BoardSide / 2 + 110), new(BoardSide, 80));

        game.Changed += () =>
        {
            // The button owns its picture's colour (it darkens it under the pointer), so the light is set through it.
            for (int i = 0; i < cells.Length; i++) cells[i].SetBaseColor(game.lights[i] ? Lit : Unlit);
            caption.Text = $"Board {Math.Min(game.boardsCleared + 1, LightsOutRules.BoardsPerGame)} of {LightsOutRules.BoardsPerGame}";
        };
        game.Attach(parts);
    }
}
