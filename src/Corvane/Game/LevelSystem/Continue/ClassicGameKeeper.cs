using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Dock;
using Corvane.Game.LevelSystem.Model;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Modules.Save;
using Ludix.Diagnostics;
using Ludix.Mathematics;

namespace Corvane.Game.LevelSystem.Continue;

/// <summary>
/// Keeps the Classic game in progress in its own save object (<see cref="ClassicGameSave"/>): written after every
/// placement and revive through the save store's background writer, read back when the next Classic game starts, and
/// cleared when a game ends. A kept game that doesn't fit the current board is reported and a new game starts; it
/// never stops a start.
/// </summary>
public static class ClassicGameKeeper
{
    public const string DAMAGED_MESSAGE = "[Classic Game]: the kept game does not fit this board ({0}); a new game starts.";

    private const char ACTIVE_CELL = 'X';
    private const char EMPTY_CELL = '.';

    /// <summary>The kept game, when the save store is loaded.</summary>
    public static ClassicGameSave? Save => SaveController.IsSaveLoaded ? SaveController.GetSaveObject<ClassicGameSave>(ClassicGameSave.SAVE_NAME) : null;

    /// <summary>Whether a game in progress is kept.</summary>
    public static bool HasGame => Save is { isInProgress: true };

    /// <summary>Copies the board, the dock, the score and the combo into the save object and writes it in the background.</summary>
    public static void Write(LevelRepresentation board, LevelDockBehavior? dock)
    {
        ArgumentNullException.ThrowIfNull(board);
        var save = Save;
        if (save == null) return;
        Capture(save, board, dock);
        SaveController.MarkAsSaveIsRequired();
        SaveController.Save(forceSave: true, useThreads: true);
    }

    /// <summary>The game has ended: nothing is kept for the next start any more.</summary>
    public static void Clear()
    {
        var save = Save;
        if (save == null || !save.isInProgress) return;
        Forget(save);
        SaveController.MarkAsSaveIsRequired();
        SaveController.Save(forceSave: true, useThreads: true);
    }

    /// <summary>The state of the board, dock, score and combo, as a kept game holds it.</summary>
    public static void Capture(ClassicGameSave save, LevelRepresentation board, LevelDockBehavior? dock)
    {
        var model = board.Model;
        var cells = save.cells.Length == model.Width * model.Height ? save.cells : new int[model.Width * model.Height];
        for (var y = 0; y < model.Height; y++)
        {
            for (var x = 0; x < model.Width; x++)
            {
                // A cell a line is clearing still holds its block until it is shown cleared: a game that ends in the
                // middle of a clear (the last piece of a collection level) is kept as the player saw it.
                var cell = board.LevelMatrix[x, y];
                cells[y * model.Width + x] = model[x, y] || cell.IsCollected ? ColorOf(board, cell) + 1 : 0;
            }
        }
        var slots = dock?.Elements ?? Array.Empty<LevelDockElementBehavior>();
        var kept = new SavedDockFigure[slots.Count];
        for (var i = 0; i < slots.Count; i++) kept[i] = Describe(slots[i]);

        save.isInProgress = true;
        save.width = model.Width;
        save.height = model.Height;
        save.cells = cells;
        save.dock = kept;
        save.score = Score.Value;
        save.comboCounter = ComboManager.ComboCounter;
        save.linesCollected = ComboManager.LinesCollected;
        // In the middle of a placement's clear its lines have counted but the placement itself not yet, as the game shows it.
        save.resetCounter = ComboManager.ResetCounter + (LevelController.IsShowingPlacement ? 1 : 0);
    }

    /// <summary>
    /// Puts a kept game onto the freshly built board and into the dock, and continues its score and combo (a burst whose
    /// combo had not been scored yet is scored now). False, with nothing changed, when no game is kept; false, with the
    /// kept game reported and forgotten, when it doesn't fit this board.
    /// </summary>
    public static bool TryRestore(LevelRepresentation board, LevelDockBehavior? dock)
    {
        ArgumentNullException.ThrowIfNull(board);
        var save = Save;
        if (save is not { isInProgress: true }) return false;
        var problem = Check(save, board, dock);
        if (problem != null)
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, DAMAGED_MESSAGE, problem));
            Forget(save);
            SaveController.MarkAsSaveIsRequired();
            return false;
        }

        for (var y = 0; y < save.height; y++)
        {
            for (var x = 0; x < save.width; x++)
            {
                var value = save.cells[y * save.width + x];
                if (value > 0) board.LevelMatrix[x, y].PlaceElement(board.LevelSkinData.GetElementSprite((ElementSpriteType)(value - 1)), null);
            }
        }
        if (dock != null)
        {
            for (var i = 0; i < save.dock.Length && i < dock.Elements.Count; i++)
            {
                var slot = save.dock[i];
                if (slot.isActive) dock.Elements[i].SetFigure(ToFigure(slot), (ElementSpriteType)slot.color);
            }
        }
        Score.Continue(save.score);
        ComboManager.Continue(save.comboCounter, save.resetCounter);
        if (save.linesCollected > 0) ComboManager.ApplyScore(save.comboCounter, save.linesCollected);
        return true;
    }

    /// <summary>What makes a kept game unusable on this board, or null when it fits.</summary>
    public static string? Check(ClassicGameSave save, LevelRepresentation board, LevelDockBehavior? dock)
    {
        ArgumentNullException.ThrowIfNull(save);
        ArgumentNullException.ThrowIfNull(board);
        if (save.width != board.Width || save.height != board.Height) return $"kept {save.width} x {save.height}, the board is {board.Width} x {board.Height}";
        if (save.cells == null || save.cells.Length != save.width * save.height) return "the cell list has the wrong length";
        foreach (var value in save.cells)
        {
            if (value < 0 || value > LevelController.AllColors.Count) return $"a cell holds the unknown colour {value}";
        }
        if (save.dock == null) return "the dock is missing";
        var active = 0;
        for (var i = 0; i < save.dock.Length; i++)
        {
            var slot = save.dock[i];
            if (slot == null) return $"dock slot {i} is missing";
            if (!slot.isActive) continue;
            active++;
            if (slot.width < 1 || slot.height < 1 || slot.width > BoardModel.MAX_SIDE || slot.height > BoardModel.MAX_SIDE) return $"dock slot {i} has the size {slot.width} x {slot.height}";
            if (slot.shape == null || slot.shape.Length != slot.width * slot.height) return $"dock slot {i} has a shape of the wrong length";
            var cells = 0;
            foreach (var c in slot.shape)
            {
                if (c == ACTIVE_CELL) cells++;
                else if (c != EMPTY_CELL) return $"dock slot {i} has the shape character '{c}'";
            }
            if (cells == 0) return $"dock slot {i} has an empty shape";
            if (slot.color < 0 || slot.color >= LevelController.AllColors.Count) return $"dock slot {i} has the unknown colour {slot.color}";
        }
        if (active == 0) return "the dock holds no figure";
        if (dock != null && save.dock.Length > dock.Elements.Count)
        {
            for (var i = dock.Elements.Count; i < save.dock.Length; i++)
            {
                if (save.dock[i].isActive) return $"the dock has {dock.Elements.Count} slots, the kept game {save.dock.Length}";
            }
        }
        if (save.score < 0) return $"the score is {save.score}";
        return null;
    }

    /// <summary>A figure of the kept shape (the dealt figures' clones carry no more than this).</summary>
    public static LevelFigure ToFigure(SavedDockFigure slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        var points = new PointData[slot.width * slot.height];
        var active = 0;
        for (var i = 0; i < points.Length; i++)
        {
            var on = slot.shape[i] == ACTIVE_CELL;
            if (on) active++;
            points[i] = new PointData(on);
        }
        return new LevelFigure { size = new Vector2Int(slot.width, slot.height), points = points, activePoints = active, name = slot.name };
    }

    private static SavedDockFigure Describe(LevelDockElementBehavior element)
    {
        var figure = element.Figure;
        if (!element.IsActive || figure == null) return new SavedDockFigure();
        var shape = new char[figure.size.X * figure.size.Y];
        for (var y = 0; y < figure.size.Y; y++)
        {
            for (var x = 0; x < figure.size.X; x++) shape[y * figure.size.X + x] = figure.IsActive(x, y) ? ACTIVE_CELL : EMPTY_CELL;
        }
        return new SavedDockFigure
        {
            isActive = true,
            width = figure.size.X,
            height = figure.size.Y,
            shape = new string(shape),
            color = (int)element.ElementSpriteType,
            name = figure.name,
        };
    }

    /// <summary>The colour of a cell's block, found from its picture in the board's skin; a picture of no colour counts as the first.</summary>
    private static int ColorOf(LevelRepresentation board, LevelElementBehavior cell)
    {
        var colors = LevelController.AllColors;
        for (var i = 0; i < colors.Count; i++)
        {
            if (ReferenceEquals(board.LevelSkinData.GetElementSprite(colors[i]), cell.defaultSprite)) return (int)colors[i];
        }
        return 0;
    }

    private static void Forget(ClassicGameSave save)
    {
        save.isInProgress = false;
        save.cells = Array.Empty<int>();
        save.dock = Array.Empty<SavedDockFigure>();
        save.score = 0;
        save.comboCounter = 0;
        save.linesCollected = 0;
        save.resetCounter = 0;
    }
}
