using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.UI;
using Corvane.Modules.UI;
using Ludix.Core;
using Ludix.InputSystem;
using Ludix.Mathematics;

namespace Corvane.Game.LevelSystem.Dock;

/// <summary>
/// Play by keys: 1–3 (or Tab, to the next slot) lift a dock slot's figure over the board, the arrow keys move it cell by
/// cell with the drag's snap and previews, Enter or Space places it (a misfit shakes and stays lifted). A figure that
/// fits nowhere on the board is not lifted: it shakes in its slot, so a lift never holds up the no-moves countdown that
/// only a placement could answer. Tab past the last slot that can be lifted moves the keys onto the page's top buttons
/// (MENU, settings), and Tab past those comes back to the slots. Esc is the page framework's: the game page puts a lifted figure back before it opens
/// the settings. Every pick and drop goes through the slot and the dragged figure, so the pointer's play rules hold
/// unchanged. While a popup covers the board a lifted figure goes back to its slot and the keys are the popup's.
/// </summary>
public sealed class DockKeyboardInput : Component
{
    private static readonly Key[] slotKeys = { Key.Digit1, Key.Digit2, Key.Digit3 };

    private LevelDockBehavior? dock;
    private int liftedSlot = -1;
    private Vector2Int lastCell = new(-1, -1);
    private int handledFrame = -1;

    /// <summary>The slot whose figure the keys hold, or −1.</summary>
    public int LiftedSlot => FloatingFigureBehavior.Instance is { IsKeyDriven: true } ? liftedSlot : -1;

    protected override void Awake() => dock = GetComponent<LevelDockBehavior>();

    protected override void Update()
    {
        var floating = FloatingFigureBehavior.Instance;
        if (dock == null || floating == null) return;
        // A window above the game that reads the keys itself (a text box, a replay) keeps them from the dock too.
        if (UIController.KeyboardOwner != null) return;
        if (floating.IsSelected && !floating.IsKeyDriven) return;
        if (UIGame.IsBoardInputBlocked || !LevelController.IsGameActive)
        {
            if (floating.IsKeyDriven) floating.PutBackByKeys();
            return;
        }
        // A key the page's buttons already answered this frame (Tab back from them) is not the dock's too.
        if (handledFrame == Ludix.Timing.Time.FrameCount) return;

        for (var i = 0; i < slotKeys.Length; i++)
        {
            if (Input.GetKeyDown(slotKeys[i]))
            {
                UIGame.Current?.ReleaseTopButtons();
                Lift(i);
                return;
            }
        }
        // While the top buttons have the keys, the page framework walks and presses them.
        if (UIGame.Current is { FocusesTopButtons: true }) return;
        if (Input.GetKeyDown(Key.Tab))
        {
            LiftNext();
            return;
        }
        if (!floating.IsKeyDriven) return;

        var cell = floating.KeyCell;
        if (Input.GetKeyDown(Key.Left)) floating.MoveByKeys(new Vector2Int(cell.X - 1, cell.Y));
        else if (Input.GetKeyDown(Key.Right)) floating.MoveByKeys(new Vector2Int(cell.X + 1, cell.Y));
        else if (Input.GetKeyDown(Key.Up)) floating.MoveByKeys(new Vector2Int(cell.X, cell.Y + 1));
        else if (Input.GetKeyDown(Key.Down)) floating.MoveByKeys(new Vector2Int(cell.X, cell.Y - 1));
        else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) floating.PlaceByKeys();
        lastCell = floating.KeyCell;
    }

    /// <summary>
    /// Lifts a slot's figure (putting back the one held); a used slot, or the one already held, does nothing, and a
    /// figure that fits nowhere shakes in its slot and the held one stays held.
    /// </summary>
    public void Lift(int slot)
    {
        var floating = FloatingFigureBehavior.Instance;
        if (dock == null || floating == null || slot < 0 || slot >= dock.Elements.Count) return;
        if (floating.IsSelected && !floating.IsKeyDriven) return;
        if (LiftedSlot == slot) return;
        var element = dock.Elements[slot];
        if (!element.IsActive || element.Figure == null) return;
        if (!LevelController.CanPlaceElement(element.Figure))
        {
            element.Shake();
            return;
        }
        if (floating.IsKeyDriven) floating.PutBackByKeys();
        element.OnObjectClicked();
        if (!floating.IsSelected) return;
        liftedSlot = slot;
        floating.DriveByKeys(StartCell(element.Figure));
        lastCell = floating.KeyCell;
    }

    /// <summary>
    /// Tab: the next active slot after the one held (or the first) whose figure fits; past the last one the keys go to
    /// the page's top buttons (the held figure back in its slot). Without top buttons the slots wrap round, and when no
    /// figure fits every active slot shakes.
    /// </summary>
    private void LiftNext()
    {
        if (dock == null) return;
        var n = dock.Elements.Count;
        var from = LiftedSlot;
        for (var slot = from + 1; slot < n; slot++)
        {
            if (!Fits(slot)) continue;
            Lift(slot);
            return;
        }
        if (UIGame.Current is { } page && page.TopButtons().Count > 0)
        {
            FloatingFigureBehavior.Instance?.PutBackByKeys();
            page.FocusTopButton(0);
            return;
        }
        for (var slot = 0; slot < from; slot++)
        {
            if (!Fits(slot)) continue;
            Lift(slot);
            return;
        }
        if (from >= 0) return;
        for (var i = 0; i < n; i++) dock.Elements[i].Shake();
    }

    /// <summary>Tab back from the top buttons: the first slot whose figure fits, or, when none does, the top buttons again.</summary>
    public void LiftFirst()
    {
        handledFrame = Ludix.Timing.Time.FrameCount;
        if (dock == null) return;
        for (var slot = 0; slot < dock.Elements.Count; slot++)
        {
            if (!Fits(slot)) continue;
            Lift(slot);
            return;
        }
        for (var i = 0; i < dock.Elements.Count; i++) dock.Elements[i].Shake();
        UIGame.Current?.FocusTopButton(0);
    }

    private bool Fits(int slot)
    {
        var element = dock!.Elements[slot];
        return element.IsActive && element.Figure != null && LevelController.CanPlaceElement(element.Figure);
    }

    /// <summary>Where a lifted figure starts: the nearest cell to the last one (the board's centre at first) where it fits.</summary>
    private Vector2Int StartCell(LevelFigure figure)
    {
        var board = LevelController.LevelRepresentation;
        if (board == null) return Vector2Int.Zero;
        var aim = lastCell.X >= 0 ? lastCell : new Vector2Int((board.Width - figure.size.X) / 2, (board.Height - figure.size.Y) / 2);
        var best = aim;
        var bestDistance = int.MaxValue;
        for (var y = 0; y + figure.size.Y <= board.Height; y++)
        {
            for (var x = 0; x + figure.size.X <= board.Width; x++)
            {
                var d = (x - aim.X) * (x - aim.X) + (y - aim.Y) * (y - aim.Y);
                if (d >= bestDistance) continue;
                var cell = new Vector2Int(x, y);
                if (!LevelController.CanPlaceElement(figure, cell)) continue;
                bestDistance = d;
                best = cell;
            }
        }
        return best;
    }
}
