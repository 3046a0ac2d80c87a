using Fallow.Engine;
using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// One square cell of a grid: the offset of its top-left corner from the grid's top-left corner, and whether an
/// icon covers it.
public struct Cell
{
    public Vector2 position;
    public bool full;

    public Cell(Vector2 position, bool full = false)
    {
        this.position = position;
        this.full = full;
    }
}

/// The 8-column grid of square cells in which item icons are laid out by their footprint. It grows downward by
/// its first row count whenever an icon finds no room, keeps the total weight of the items it shows and draws
/// highlight frames behind chosen icons.
public class CellHolder : Behaviour
{
    public const int Columns = 8;

    /// Tiled cell picture stretched over the grid; one texture tile per cell.
    public RawImage? background;
    /// Designer reference; the grid does not read it.
    public Material? cellMaterial;
    [Transient] public int column;
    [Transient] public int row;
    /// Rows added by each expansion: the first row count.
    [Transient] public int rowExpand;
    /// The state every item placed in this grid gets.
    public WearState holderWear = WearState.Inventory;
    [Transient] public RectTransform? rect;
    [Transient] public Cell[,]? holder;
    /// First row and column searched for a free place.
    public ItemSize startIndex;
    public Vector2 anchorMin = new(0, 1);
    public Vector2 anchorMax = new(0, 1);
    /// Side of one cell in interface units.
    [Transient] public float cellSize;
    [Transient] public float totalWeight;
    /// The icons of the grid, in placement priority order.
    [Transient] public List<IconItem> icons = new();
    /// Run whenever the total weight is written; one callback, set by the grid's owner.
    [Transient] public Action? OnUpdateWeight;
    public Color itemBacklight = new(1f, 0.85f, 0.3f, 0.55f);
    public Color innerBacklight = new(0.4f, 0.8f, 1f, 0.35f);
    [Transient] public List<Transform> backlight = new();

    EventManager.ItemAction? m_OnDropItem;

    /// Kilograms shown; setting it runs the weight callback.
    public float TotalWeight
    {
        get => totalWeight;
        set
        {
            totalWeight = value;
            SendUpdatedWeight();
        }
    }

    public void SendUpdatedWeight()
    {
        var callback = OnUpdateWeight;
        if (callback is not null) callback();
    }

    public void AddWeightOf(BaseItem? item) { if (item is not null) TotalWeight = totalWeight + item.TotalWeight; }
    public void RemoveWeightOf(BaseItem? item) { if (item is not null) TotalWeight = totalWeight - item.TotalWeight; }
    /// Takes the weight of that many single pieces off.
    public void RemoveWeightOf(BaseItem? item, int count) { if (item is not null) TotalWeight = totalWeight - count * item.Weight; }

    /// The total becomes the sum over the items of all icons of the grid.
    public void RecalculateWeight()
    {
        float sum = 0;
        foreach (var icon in icons)
            if (icon != null && icon.Item is not null) sum += icon.Item.TotalWeight;
        TotalWeight = sum;
    }

    /// An item was thrown into the world somewhere: the total is recomputed.
    public void OnDropItem(BaseItem item) => RecalculateWeight();

    /// Appends the item of every icon, in list order.
    public void FillItems(List<BaseItem?> items)
    {
        foreach (var icon in icons)
            if (icon != null) items.Add(icon.Item);
    }

    protected override void OnStart()
    {
        rect = RectTransform.Of(Object);
        EventManager.Instance.OnDropItem += m_OnDropItem ??= OnDropItem;
        if (holder is null) CreateGrid();
    }

    protected override void OnDestroyed()
    {
        if (m_OnDropItem is not null) EventManager.Instance.OnDropItem -= m_OnDropItem;
    }

    // Icons may be placed before the grid's own start (the inventory loads while its screen wakes).
    void EnsureGrid()
    {
        if (holder is null) CreateGrid();
    }

    /// Builds the cells: 8 columns of the rectangle's width over 8, and twice as many rows as the visible height
    /// holds (halves rounded to even), which is also the expansion step.
    public void CreateGrid()
    {
        if (rect == null) rect = RectTransform.Of(Object);
        column = Columns;
        ShowWholeRows();
        cellSize = rect!.Width / Columns;
        row = cellSize > 0 ? 2 * (int)Math.Round(rect.Height / cellSize, MidpointRounding.ToEven) : 0;
        if (row < 1) row = 2;   // a grid with no height still gets rows, or nothing could ever be placed
        rowExpand = row;
        holder = MakeCells(row, column);
        FitRect();
    }

    /// The scroll view that shows the grid shows whole rows, as many as its height holds to the nearest: when
    /// that rounds down its height is cut to them below its top edge; when it rounds up its width is narrowed
    /// about its middle until that many rows of square cells fit. The last row in sight is never cut by the
    /// bottom of the area.
    void ShowWholeRows()
    {
        var scroll = Object.GetInParents<ScrollView>();
        if (scroll == null || scroll!.content != rect) return;
        var view = scroll.viewport != null ? scroll.viewport! : RectTransform.Of(scroll.Object);
        float width = view.Rect.Width, height = view.Rect.Height;
        if (width <= 0 || height <= 0) return;
        float cell = width / Columns;
        float rows = MathF.Max(1, MathF.Round(height / cell));
        var area = RectTransform.Of(scroll.Object);
        if (rows * cell > height + 0.5f)
        {
            float narrower = width - height / rows * Columns;
            area.OffsetMin = new Vector2(area.OffsetMin.X + narrower / 2, area.OffsetMin.Y);
            area.OffsetMax = new Vector2(area.OffsetMax.X - narrower / 2, area.OffsetMax.Y);
        }
        else if (height - rows * cell > 0.5f)
            area.OffsetMin = new Vector2(area.OffsetMin.X, area.OffsetMin.Y + height - rows * cell);
    }

    /// Adds rowExpand rows below, keeping which cells are full.
    public void ExpandGrid()
    {
        EnsureGrid();
        var old = holder!;
        int oldRows = row;
        row += rowExpand;
        var cells = MakeCells(row, column);
        for (int r = 0; r < oldRows; r++)
            for (int c = 0; c < column; c++)
                cells[r, c].full = old[r, c].full;
        holder = cells;
        FitRect();
    }

    /// Frees every cell; icons keep their places on screen.
    public void ResetGrid()
    {
        if (holder is null) return;
        for (int r = 0; r < row; r++)
            for (int c = 0; c < column; c++)
                holder[r, c].full = false;
    }

    Cell[,] MakeCells(int rows, int columns)
    {
        var cells = new Cell[rows, columns];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                cells[r, c] = new Cell(new Vector2(c * cellSize, -r * cellSize));
        return cells;
    }

    void FitRect()
    {
        if (rect != null) rect!.SetSizeWithCurrentAnchors(Axis.Vertical, row * cellSize);
        if (background != null) background!.uvRect = new UiRect(0, 0, column, row);
    }

    /// Searches a free place for the footprint from startIndex, row by row, and marks it full. Every free column
    /// is tried in turn, so an item that does not fit at one column is tried at the next.
    public bool GetPosition(ItemSize size, out Vector2 position, out ItemSize index)
    {
        EnsureGrid();
        position = Vector2.Zero;
        index = ItemSize.Zero;
        for (int r = Math.Max(0, startIndex.row); r < row; r++)
        {
            for (int c = Math.Max(0, startIndex.column); c < column; c++)
            {
                if (holder![r, c].full || !CheckSize(r, c, size)) continue;
                position = holder[r, c].position;
                SetCellFull(r, c, size);
                index = new ItemSize(r, c);
                return true;
            }
        }
        return false;
    }

    /// Whether the footprint fits inside the grid at that cell with every covered cell free.
    public bool CheckSize(int startRow, int startColumn, ItemSize size)
    {
        if (holder is null || startRow < 0 || startColumn < 0) return false;
        if (startRow + size.row > row || startColumn + size.column > column) return false;
        for (int r = startRow; r < startRow + size.row; r++)
            for (int c = startColumn; c < startColumn + size.column; c++)
                if (holder[r, c].full) return false;
        return true;
    }

    public void SetCellFull(int startRow, int startColumn, ItemSize size) => Mark(startRow, startColumn, size, true);

    public void SetCellEmpty(ItemSize index, ItemSize size) => Mark(index.row, index.column, size, false);

    void Mark(int startRow, int startColumn, ItemSize size, bool full)
    {
        if (holder is null) return;
        for (int r = Math.Max(0, startRow); r < Math.Min(row, startRow + size.row); r++)
            for (int c = Math.Max(0, startColumn); c < Math.Min(column, startColumn + size.column); c++)
                holder[r, c].full = full;
    }

    /// Places the icon in the grid and gives its item this grid's state.
    public void SetItemPosition(IconItem? icon) => Place(icon, true);

    /// Lays every icon out again in list order; icons of items worn on the body (not quick-slot items) get no
    /// place. Items keep their states.
    public void UpdateItemsPosition()
    {
        ResetGrid();
        foreach (var icon in icons)
        {
            if (icon == null || icon.Item is null) continue;
            if (icon.Item.wearState == WearState.Player && (icon.Item.WearType & WearTypes.QuickSelect) == 0) continue;
            Place(icon, false);
        }
    }

    void Place(IconItem? icon, bool setWear)
    {
        if (icon == null) return;
        EnsureGrid();
        var item = icon!.Item;
        var size = item is null ? new ItemSize(1, 1) : item.IconSize;
        var t = RectTransform.Of(icon.Object);
        icon.Transform.SetParent(Transform, false);
        icon.Transform.SetAsLastSibling();
        var extent = new Vector2(cellSize * size.column, cellSize * size.row);
        t.Pivot = new Vector2(0.5f, 0.5f);
        t.AnchorMin = anchorMin;
        t.AnchorMax = anchorMax;
        t.SizeDelta = extent;
        if (!GetPosition(size, out var position, out var index))
        {
            ExpandGrid();
            if (!GetPosition(size, out position, out index))
            {
                // Wider than the grid: it never fits and is shown at the corner without cells.
                if (!icon.warnedNoPlace) Log.Error($"The item {item?.Name} ({size.column} cells wide) does not fit into an {Columns}-column grid");
                icon.warnedNoPlace = true;
            }
        }
        t.AnchoredPosition = new Vector2(position.X + extent.X / 2, position.Y - extent.Y / 2);
        icon.position = index;
        if (setWear && item is not null) item.wearState = holderWear;
    }

    /// Shows a new item: a stackable item of a kind the grid shows (same pickup path) only raises that icon's
    /// count; otherwise a new icon is made from the item's icon template and placed. None when the template is
    /// missing.
    public IconItem? CreateItem(BaseItem? item, bool countWeight)
    {
        if (item is null) return null;
        if (item.IsStackable)
        {
            foreach (var shown in icons)
            {
                if (shown == null || shown.Item is null || !shown.Item.IsStackable) continue;
                if (!string.Equals(shown.Item.PickUpPath, item.PickUpPath, StringComparison.Ordinal)) continue;
                shown.Item.Count += item.Count;
                if (countWeight) RecalculateWeight();
                return shown;
            }
        }
        var made = ObjectManager.Instance.GetLoadedObject(item.IconPath);
        if (made == null) return null;
        var icon = made!.Get<IconItem>();
        if (icon == null)
        {
            Log.Error("The icon template has no item icon: " + item.IconPath);
            Destroy(made);
            return null;
        }
        icon!.Initialize(item);
        SetItemPosition(icon);
        icons.Add(icon);
        if (countWeight) RecalculateWeight();
        return icon;
    }

    /// Takes in an icon from another grid: merged into a shown stack of the same icon name by `count` (the
    /// incoming icon is destroyed), else placed and appended. Answers the item that now holds it.
    public BaseItem? AddIcon(IconItem? icon, int count, bool countWeight)
    {
        if (icon == null || icon!.Item is null) return null;
        var item = icon.Item;
        item.wearState = holderWear;
        if (item.IsStackable)
        {
            foreach (var shown in icons)
            {
                if (shown == null || shown == icon || shown.Item is null || !shown.Item.IsStackable) continue;
                if (!string.Equals(shown.Item.PrefabName, item.PrefabName, StringComparison.Ordinal)) continue;
                shown.Item.Count += count;
                Destroy(icon.Object);
                if (countWeight) RecalculateWeight();
                return shown.Item;
            }
        }
        SetItemPosition(icon);
        icons.Add(icon);
        if (countWeight) RecalculateWeight();
        return item;
    }

    /// Frees the icon's cells (it stays in the list unless the caller took it out), optionally taking its weight
    /// off first; the total is then recomputed from the list.
    public void RemoveIcon(IconItem? icon, bool countWeight)
    {
        if (icon == null) return;
        if (countWeight && icon!.Item is not null) RemoveWeightOf(icon.Item);
        var size = icon!.Item is null ? new ItemSize(1, 1) : icon.Item.IconSize;
        SetCellEmpty(icon.position, size);
        RecalculateWeight();
    }

    /// Removes and destroys an icon of this grid, freeing its cells.
    public void DeleteIcon(IconItem? icon)
    {
        if (icon == null) return;
        if (!icons.Remove(icon!))
        {
            Log.Error("This item doesn't belong to this cell holder and can't be deleted");
            return;
        }
        RemoveIcon(icon, true);
        Destroy(icon.Object);
    }

    /// Empties the icon list, frees all cells and sets the total to 0.
    public void Clear()
    {
        icons.Clear();
        ResetGrid();
        TotalWeight = 0;
    }

    /// Destroys every icon object, then clears the grid.
    public void DestroyItems()
    {
        foreach (var icon in icons)
            if (icon != null) Destroy(icon.Object);
        Clear();
    }

    /// Draws a frame behind the icon (nothing for a weapon worn on the body); false removes every frame.
    public void ChangeItemBacklight(IconItem? icon, bool enable)
    {
        if (!enable) { ClearBacklight(); return; }
        if (icon == null || icon!.Item is null) return;
        if (icon.Item is WeaponItem && icon.Item.wearState == WearState.Player) return;
        AddBacklight(icon, itemBacklight);
    }

    /// Draws a frame behind every icon of that item kind (same pickup path); false removes every frame.
    public void ChangeItemBacklight(BaseItem? item, bool enable)
    {
        if (!enable) { ClearBacklight(); return; }
        if (item is null) return;
        foreach (var icon in icons)
        {
            if (icon == null || icon.Item is null || !item.Equals(icon.Item)) continue;
            if (icon.Item is WeaponItem && icon.Item.wearState == WearState.Player) continue;
            AddBacklight(icon, innerBacklight);
        }
    }

    void AddBacklight(IconItem icon, Color colour)
    {
        var frame = RectTransform.Create("background", Transform);
        frame.Transform.SetAsFirstSibling();
        frame.AnchorMin = frame.AnchorMax = new Vector2(0, 1);
        frame.Pivot = new Vector2(0.5f, 0.5f);
        var shape = RectTransform.Of(icon.Object);
        frame.SizeDelta = shape.SizeDelta;
        frame.AnchoredPosition = shape.AnchoredPosition;
        var image = frame.Object.Add<Image>();
        image.color = colour;
        image.hitTarget = false;
        backlight.Add(frame.Transform);
    }

    void ClearBacklight()
    {
        foreach (var frame in backlight)
            if (frame != null) Destroy(frame.Object);
        backlight.Clear();
    }
}
