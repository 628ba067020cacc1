using System.Numerics;
using Platform.Engine;

namespace Host.Games.Slots;

// The cells: the first layout, the shift and the board reset, and the long pictures that travel
// with their parts. Every node comes from and goes back to the machine's pool; nothing here makes
// a node once the pool is warm.
public partial class SlotsReel
{
    /// <summary>
    /// Sets the strip and the column and, the first time, builds the cells from a random place on
    /// the strip. Refused: a reel without controller or pool, one that is not vertical top to
    /// bottom, fewer than R + 1 positions, a strip shorter than R + 2. A strip name missing from the
    /// catalogue is logged and leaves the reel unbuilt.
    /// </summary>
    public void InitData(string[] showReel, int col)
    {
        var c = Controller;
        int r = c.rowCount;
        ArgumentNullException.ThrowIfNull(showReel);
        if (c.spinType != SpinType.Vertical || c.slotsDirection != SlotsDirection.UpToDown)
        {
            throw new InvalidOperationException($"Only vertical reels spinning top to bottom can stop; reel '{Name}' is {c.spinType} {c.slotsDirection}.");
        }
        if (r < 1 || symbolPos.Length < r + 1)
        {
            throw new InvalidOperationException($"Reel '{Name}' needs {r + 1} symbol positions for {r} rows; it has {symbolPos.Length}.");
        }
        // The first layout steps R + 1 back from its start, and the start must leave the next strip index in range.
        if (showReel.Length < r + 2)
        {
            throw new ArgumentException($"A strip of reel '{Name}' needs at least {r + 2} symbols; got {showReel.Length}.", nameof(showReel));
        }
        var pool = Pool;

        defaultPos = Node.LocalPosition;
        dampingTo = defaultPos + new Vector3(0f, -c.dampingHeight, 0f);
        this.showReel = showReel;
        this.col = col;
        longPicCell = null;
        if (isFirstInit)
        {
            return;
        }

        longPicCellList = new List<SlotsCell>();
        slotsCells = new SlotsCell[r + 1];
        // The engine's range draw with the bounds the wrong way round counts down from its first:
        // len − 1 … R + 1, so R + 1 steps back end at index 0 or later and the next index is valid.
        int i = EngineRandom.Range(showReel.Length - 1, r);
        var layout = new Layout();
        for (int k = 0; k <= r; k++, i--)
        {
            string name = showReel[i];
            if (!c.SymbolPbjMap.TryGetValue(name, out var template))
            {
                EngineLog.Error("不存在该symbolName:" + name);
                // Nothing of a half-built reel stays out of the pool.
                for (int j = 0; j < k; j++)
                {
                    pool.Unspawn(slotsCells[j].Node);
                }
                ReturnLongPictures(pool);
                slotsCells = [];
                return;
            }
            var cell = PlaceCell(pool, template, name, k);
            layout.Add(this, pool, cell, k);
            cell.Placed();
            if (k < r)
            {
                initCallBack?.Invoke(cell.Node);
            }
            instanceSymbolCallBack?.Invoke(cell.Node);
        }
        showImgIdx = i;
        isFirstInit = true;
    }

    /// <summary>
    /// Lays the names into cells 0 … length − 1 at once, without motion. Needs the first layout
    /// and at most R + 1 names; a name missing from the catalogue is logged and nothing changes.
    /// </summary>
    public void ResetBoard(string[] symbolReel)
    {
        var c = Controller;
        int r = c.rowCount;
        ArgumentNullException.ThrowIfNull(symbolReel);
        if (!isFirstInit)
        {
            throw new InvalidOperationException($"Reel '{Name}' has no cells yet: InitData comes first.");
        }
        if (symbolReel.Length > r + 1)
        {
            throw new ArgumentException($"A board of reel '{Name}' holds at most {r + 1} symbols; got {symbolReel.Length}.", nameof(symbolReel));
        }
        for (int k = 0; k < symbolReel.Length; k++)
        {
            if (!c.SymbolPbjMap.ContainsKey(symbolReel[k]))
            {
                EngineLog.Error("不存在该symbolName:" + symbolReel[k]);
                return;
            }
        }
        var pool = Pool;
        ReturnLongPictures(pool);
        longPicCell = null;
        var layout = new Layout();
        for (int k = 0; k < symbolReel.Length; k++)
        {
            var old = slotsCells[k];
            old.longPicCell = null;
            pool.Unspawn(old.Node);
            var cell = PlaceCell(pool, c.SymbolPbjMap[symbolReel[k]], symbolReel[k], k);
            layout.Add(this, pool, cell, k);
            cell.Placed();
            instanceSymbolCallBack?.Invoke(cell.Node);
            resetBoardCallBack?.Invoke(cell.Node);
        }
    }

    /// <summary>
    /// One shift: a new cell enters at the hidden top (result idx when <paramref name="isSetResult"/>
    /// and idx &lt; R, else strip entry idx), every cell moves down a row and cell 0 goes back to
    /// the pool. A name missing from the catalogue is logged and the entering cell repeats the
    /// symbol of the cell below it, so the reel still moves on by one.
    /// </summary>
    public void SymbolShiftDown(bool isSetResult, int idx)
    {
        var c = Controller;
        var pool = Pool;
        int r = c.rowCount;
        float step = c.symbolSizePlusMargin;

        if (longPicCell is not null && SpinCount == longPicCell.occupyRowCount - 1)
        {
            SpinCount = 0;
            longPicCell = null;
        }

        bool fromResults = isSetResult && idx < r;
        string name = fromResults ? results[idx] : showReel[idx];
        if (longPicCell is not null)
        {
            SpinCount++;
        }
        if (!c.SymbolPbjMap.TryGetValue(name, out var template))
        {
            EngineLog.Error("不存在key：" + name);
            name = slotsCells[r].symbolName;
            template = c.SymbolPbjMap[name];
        }
        var cell = CellOf(pool.Spawn(template, Node), name);
        cell.slotReel = this;
        cell.symbolName = name;
        cell.Placed();

        if (string.IsNullOrEmpty(cell.parentSymbolName))
        {
            instanceSymbolCallBack?.Invoke(cell.Node);
        }
        else if (longPicCell is null)
        {
            var picture = SpawnPicture(pool, cell.parentSymbolName);
            if (picture is null)
            {
                instanceSymbolCallBack?.Invoke(cell.Node);
            }
            else
            {
                longPicCell = picture;
                picture.col = col;
                picture.Node.LocalScale = Vector3.One;
                picture.Node.LocalPosition = symbolPos[r] + new Vector3(0f, (picture.occupyRowCount - 1) * step / 2f, 0f);
                longPicCellList.Add(picture);
                cell.longPicCell = picture;
                picture.slotReel = this;
                picture.Placed();
                instanceSymbolCallBack?.Invoke(picture.Node);
            }
        }
        else
        {
            cell.longPicCell = longPicCell;
            instanceSymbolCallBack?.Invoke(cell.Node);
        }

        var leaving = slotsCells[0];
        leaving.longPicCell = null;
        pool.Unspawn(leaving.Node);
        for (int k = 0; k < r; k++)
        {
            slotsCells[k] = slotsCells[k + 1];
        }
        slotsCells[r] = cell;
        cell.isResult = fromResults;
        if (!fromResults)
        {
            showImgIdx = Wrap(showImgIdx - 1);
        }
        cell.col = col;
        for (int k = 0; k <= r; k++)
        {
            var moved = slotsCells[k];
            moved.slotReel = this;
            moved.Node.LocalScale = Vector3.One;
            moved.row = k + 1;
            moved.Node.LocalPosition = symbolPos[k];
        }
        if (cell.isResult)
        {
            onSetSprite?.Invoke(cell.Node);
        }
    }

    // At a step reset: every picture down one step; of those now wholly below the window, the last
    // in list order goes back to the pool (at most one a reset, as at most one leaves a step).
    void CarryLongPictures(float step)
    {
        int leaving = -1;
        float bottom = symbolPos.Length > 0 ? symbolPos[0].Y : 0f;
        for (int i = 0; i < longPicCellList.Count; i++)
        {
            var picture = longPicCellList[i];
            var p = picture.Node.LocalPosition;
            p.Y -= step;
            picture.Node.LocalPosition = p;
            if (p.Y <= bottom - (picture.occupyRowCount + 1) * step / 2f)
            {
                leaving = i;
            }
        }
        if (leaving >= 0)
        {
            var picture = longPicCellList[leaving];
            longPicCellList.RemoveAt(leaving);
            if (ReferenceEquals(picture, longPicCell))
            {
                longPicCell = null;
            }
            Pool.Unspawn(picture.Node);
        }
    }

    void ReturnLongPictures(Host.UI.NodePool pool)
    {
        for (int i = 0; i < longPicCellList.Count; i++)
        {
            var picture = longPicCellList[i];
            // The same picture is never listed twice, but a script may have put one back itself.
            if (pool.spawnedObjects.ContainsKey(picture.Node))
            {
                pool.Unspawn(picture.Node);
            }
        }
        longPicCellList.Clear();
    }

    SlotsCell PlaceCell(Host.UI.NodePool pool, Node template, string name, int k)
    {
        var cell = CellOf(pool.Spawn(template, Node), name);
        cell.col = col;
        cell.Node.LocalScale = Vector3.One;
        cell.Node.LocalPosition = symbolPos[k];
        cell.slotReel = this;
        cell.row = k + 1;
        cell.symbolName = name;
        slotsCells[k] = cell;
        return cell;
    }

    // A picture of the named whole long symbol from the pool, or none (logged): no template, or one
    // spanning fewer than two rows, which goes straight back.
    SlotsCell? SpawnPicture(Host.UI.NodePool pool, string pictureName)
    {
        if (!Controller.SymbolPbjMap.TryGetValue(pictureName, out var template))
        {
            EngineLog.Error("不存在key：" + pictureName);
            return null;
        }
        var picture = CellOf(pool.Spawn(template, Node), pictureName);
        if (picture.occupyRowCount < 2)
        {
            EngineLog.Error($"The long symbol '{pictureName}' spans {picture.occupyRowCount} row(s); a picture spans two or more.");
            pool.Unspawn(picture.Node);
            return null;
        }
        picture.symbolName = pictureName;
        return picture;
    }

    static SlotsCell CellOf(Node node, string name)
    {
        var cell = node.GetComponent<SlotsCell>() ?? throw new InvalidOperationException($"The template of slot symbol '{name}' has no SlotsCell.");
        // A pool that ran dry copies the template as it is, and loaded templates are inactive.
        if (!node.ActiveSelf)
        {
            node.SetActive(true);
        }
        return cell;
    }

    // The long-symbol bookkeeping of a layout made at once (first layout, board reset): a run of
    // parts shares the picture the first of them made, for as many cells as the picture spans.
    struct Layout
    {
        int _count;
        int _span;
        SlotsCell? _picture;

        public Layout()
        {
            _count = 0;
            _span = -1;
            _picture = null;
        }

        public void Add(SlotsReel reel, Host.UI.NodePool pool, SlotsCell cell, int k)
        {
            if (_count == _span)
            {
                _count = 0;
                _span = -1;
                _picture = null;
            }
            if (!reel.Controller.longSymbolConfigDic.ContainsKey(cell.symbolName))
            {
                return;
            }
            if (_count == 0)
            {
                var picture = reel.SpawnPicture(pool, cell.parentSymbolName);
                if (picture is null)
                {
                    return;
                }
                float step = reel.Controller.symbolSizePlusMargin;
                picture.Node.LocalPosition = reel.symbolPos[k] + new Vector3(0f, step * cell.awayLongCenterCnt / 2f, 0f);
                picture.Node.LocalScale = Vector3.One;
                picture.col = reel.col;
                picture.slotReel = reel;
                reel.longPicCellList.Add(picture);
                _picture = picture;
                _span = picture.occupyRowCount;
                picture.Placed();
            }
            cell.longPicCell = _picture;
            _count++;
        }
    }
}
