using Playbox.Sound;
using static Playbox.Games.Sliding.SlidingCells;

namespace Playbox.Games.Sliding;

/// <summary>
/// The sliding puzzle's input, one step a frame: a press on a piece beside the gap picks it up (or, without
/// sliding, moves it at once), a drag carries it along its one free direction, a release drops it on the nearest
/// cell; an arrow key slides the piece beside the gap into it; under the mouse a movable piece shows it can move.
/// The held piece and what is hovered live here; the move itself is counted by the puzzle.
/// </summary>
public sealed class SlidingInput(SlidingPuzzle puzzle)
{
    /// <summary>A press that moves less than this far on the screen before its release is a tap.</summary>
    public const float TapPixels = 6f;

    private Animator? heldAnimator;
    private SceneObject? hovered;
    /// <summary>Where on the screen the held piece was pressed, and whether the pointer has since gone past a tap's reach.</summary>
    private Vector2 pressPixels;
    private bool dragged;

    private Engine Engine => puzzle.Engine;
    private Input Input => Engine.Input;
    private SceneObject Board => puzzle.SceneObject;

    public void Step()
    {
        Pointer();
        Keys();
        Hover();
    }

    private Vector2 BoardPoint(Vector2 canvas)
    {
        var rect = Board.WorldRect;
        float k = Board.WorldScale.X <= 0 ? 1 : Board.WorldScale.X;
        return new Vector2((canvas.X - rect.X) / k, (canvas.Y - rect.Y) / k);
    }

    /// <summary>True when a control of the screen, not the board, lies under the point (the pause button, a popup).</summary>
    private bool UiTakes(Vector2 canvas)
    {
        var hit = Engine.Ui.HitTest(canvas);
        return hit != null && hit.GetComponentInParent<Selectable>() != null;
    }

    private void Pointer()
    {
        if (puzzle.canMove && (!puzzle.AcceptsInput || !Input.State.WindowFocused))
        {
            CancelDrag();
            return;
        }
        if (puzzle.mouseInput)
        {
            var canvas = Input.MouseCanvasPosition;
            if (Input.GetMouseButtonDown(0)) { if (puzzle.AcceptsInput && !UiTakes(canvas)) Press(BoardPoint(canvas), Input.MousePosition); }
            else if (Input.GetMouseButton(0)) { if (puzzle.canMove) DragStep(BoardPoint(canvas), Input.MousePosition); }
            if (Input.GetMouseButtonUp(0) && puzzle.canMove) Release(Input.MousePosition);
            return;
        }
        var touch = Input.GetTouch(0);
        var at = touch.Position * Engine.Screen.PixelsToCanvas;
        switch (touch.Phase)
        {
            case TouchPhase.Began: if (puzzle.AcceptsInput && !UiTakes(at)) Press(BoardPoint(at), touch.Position); break;
            case TouchPhase.Moved: if (puzzle.canMove) DragStep(BoardPoint(at), touch.Position); break;
            case TouchPhase.Ended: if (puzzle.canMove) Release(touch.Position); break;
            case TouchPhase.Canceled: if (puzzle.canMove) CancelDrag(); break;
        }
    }

    private void Press(Vector2 pointer, Vector2 pixels)
    {
        pressPixels = pixels;
        dragged = false;
        var p = puzzle;
        p.clickedMainTile = null;
        p.closestBaseTile = null;
        p.startDragPosition = pointer;
        float nearest = float.PositiveInfinity;
        foreach (var cell in p.baseTiles)
        {
            float d = Vector2.Distance(pointer, Position(cell));
            if (d >= nearest) continue;
            nearest = d;
            if (d < p.cellWidth) p.closestBaseTile = cell;
        }
        if (p.closestBaseTile != null) p.clickedMainTile = PieceOn(p.tiles, p.closestBaseTile);
        var target = p.clickedMainTile != null ? p.emptyPosition() : Vector2.Zero;
        bool movable = p.clickedMainTile != null && target != Vector2.Zero;
        if (movable && p.slide)
        {
            var held = p.mainTileRect = p.clickedMainTile!;
            heldAnimator = held.GetComponent<Animator>();
            if (heldAnimator != null) heldAnimator.Enabled = false;
            held.LocalScale = p.dragTileScale;
            p.clickedMainTileStartPosition = Position(held);
            // The held piece passes over the others.
            held.SetAsLastSibling();
            p.canMove = true;
            SoundManager.Instance?.PlayEffects("EffectSelect", false);
            return;
        }
        p.canMove = false;
        if (!movable) return;
        p.clickedMainTile!.AnchoredPosition = target;
        p.Tapped();
    }

    private void DragStep(Vector2 pointer, Vector2 pixels)
    {
        var p = puzzle;
        dragged |= Vector2.Distance(pixels, pressPixels) >= TapPixels;
        if (p.mainTileRect == null || p.grid == null) return;
        bool sideways = p.emptyBaseTileIndex == 1 || p.emptyBaseTileIndex == -1;
        float reach = p.cellWidth + (sideways ? p.grid.Spacing.X : p.grid.Spacing.Y);
        if (SlidingRules.DragOffset(pointer - p.startDragPosition, p.emptyBaseTileIndex, p.size, reach) is { } offset)
            p.mainTileRect.AnchoredPosition = p.clickedMainTileStartPosition + offset;
    }

    /// <summary>
    /// The held piece lands on the cell nearest to it. A press let go where it began is a tap: the piece slides into
    /// the gap, charged like any release, rather than a charged move that moves nothing.
    /// </summary>
    private void Release(Vector2 pixels)
    {
        puzzle.canMove = false;
        var piece = puzzle.mainTileRect!;
        if (heldAnimator != null) heldAnimator.Enabled = true;
        if (!dragged && Vector2.Distance(pixels, pressPixels) < TapPixels)
        {
            piece.AnchoredPosition = Position(puzzle.baseTiles[puzzle.baseTiles.IndexOf(puzzle.closestBaseTile!) + puzzle.emptyBaseTileIndex]);
            piece.LocalScale = Vector2.One;
            puzzle.Moved(chargeable: true);
            return;
        }
        SceneObject? nearest = null;
        float best = float.PositiveInfinity;
        foreach (var cell in puzzle.baseTiles)
        {
            float d = Vector2.Distance(Position(piece), Position(cell));
            if (d < best) { best = d; nearest = cell; }
        }
        if (nearest != null) piece.AnchoredPosition = Position(nearest);
        piece.LocalScale = Vector2.One;
        puzzle.Moved(chargeable: true);
    }

    /// <summary>A drag cut short (pause, lost focus, a cancelled touch, a resize): the piece goes back to its cell, uncharged.</summary>
    public void CancelDrag()
    {
        puzzle.canMove = false;
        if (puzzle.mainTileRect is not { } held) return;
        if (heldAnimator != null) heldAnimator.Enabled = true;
        held.AnchoredPosition = puzzle.clickedMainTileStartPosition;
        held.LocalScale = Vector2.One;
    }

    private void Keys()
    {
        var p = puzzle;
        if (!p.AcceptsInput || p.canMove || p.baseTiles.Count == 0) return;
        SlideDirection? direction =
            Input.GetKeyDown(Key.Left) ? SlideDirection.Left :
            Input.GetKeyDown(Key.Right) ? SlideDirection.Right :
            Input.GetKeyDown(Key.Up) ? SlideDirection.Up :
            Input.GetKeyDown(Key.Down) ? SlideDirection.Down : null;
        if (direction is not { } d) return;
        int gap = Empty(p.baseTiles, p.tiles);
        if (gap < 0) return;
        int from = SlidingBoard.KeySource(p.size, gap, d);
        if (from < 0 || PieceOn(p.tiles, p.baseTiles[from]) is not { } piece) return;
        piece.AnchoredPosition = Position(p.baseTiles[gap]);
        p.Moved(chargeable: true);
    }

    /// <summary>Under the mouse, a piece that can slide shows it, so a player sees what a press would move.</summary>
    private void Hover()
    {
        var p = puzzle;
        SceneObject? now = null;
        if (p.mouseInput && p.AcceptsInput && !p.canMove && Input.State.MousePresent)
        {
            var at = BoardPoint(Input.MouseCanvasPosition);
            float half = p.cellWidth / 2;
            for (int i = 0; i < p.baseTiles.Count && now == null; i++)
            {
                var c = Position(p.baseTiles[i]);
                if (MathF.Abs(at.X - c.X) > half || MathF.Abs(at.Y - c.Y) > half) continue;
                var piece = PieceOn(p.tiles, p.baseTiles[i]);
                if (piece != null && SlidingBoard.GapOffset(p.size, i, k => p.hasMainTile(p.baseTiles[k])) != null) now = piece;
            }
        }
        if (now == hovered) return;
        hovered?.GetComponent<PieceLook>()?.Highlight(false);
        now?.GetComponent<PieceLook>()?.Highlight(true);
        hovered = now;
    }
}
