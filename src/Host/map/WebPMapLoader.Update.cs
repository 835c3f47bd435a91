/*
 * Keeps a fixed pool of tiles centred on the target by recycling those whose cells leave the
 * window for cells that enter it. Load calls LateTick directly and the engine then runs it through
 * AfterUpdate; it does nothing until Init has made the pool and Load has set a map height.
 * MoveWindow uses unused, loadedIndex and nextLoadPathList as scratch space, emptied before it
 * returns. Tiles without a held file request one, and RegisteAsset in the class's other half fills
 * the decode queue that NextDecode drains.
 */
using Engine;
using Host.Resources;

namespace Host.Map;

/// <summary>The late-tick update: the back layer follows the target, the window of tiles moves with it once it has
/// gone half a cell, and with <see cref="singleWebpLoad"/> the next waiting tile starts decoding.</summary>
public partial class WebPMapLoader
{
    // Paths and catalogue names per cell, made on a cell's first visit, so revisits allocate nothing.
    string?[] cellPaths = [];
    string?[] cellKeys = [];
    string? cellPathFormat;
    readonly string?[] backLayerPaths = new string?[2];
    string? backLayerFormat;
    int backLayerId;

    protected override void AfterUpdate() => LateTick();

    void LateTick()
    {
        if (target == null || mapHeight < 0f || tiles == null) return;
        var p = target.position;
        if (backLayer != null) MoveBackLayer(p);
        float f = cellSize / meterScale;
        // A cell is f wide but 2f deep, so f / 2 and f are both half a cell: with f = 4 the window
        // moves after 2 units in x or 4 in z.
        if (MathF.Abs(lastPosition.x - p.x) > f / 2f || MathF.Abs(lastPosition.z - p.z) > f) MoveWindow(p);
        if (singleWebpLoad && loadingTile != null && loadingTile.loaded) NextDecode();
    }

    void MoveBackLayer(Vector3 p)
    {
        int variant;
        if (backLayerChangeHeight > 0f) variant = p.z > backLayerChangeHeight ? 1 : 2;
        else if (backLayerChangeHeight == 0f) variant = 1;
        else
        {
            // A negative change height turns the back layer off, so no position or path is worked
            // out.
            backLayer!.BeginLoad(null);
            return;
        }
        var q = p + backLayerOffset;
        if (cacheCamera != null)
        {
            float pixelsPerUnit = cacheCamera.pixelHeight / 2 / cacheCamera.orthographicSize;
            // With 1920x1080 pixels and orthographicSize 5, a unit is 108 pixels, so w is about
            // 8.9 and h is 10, the whole view height because depth is doubled.
            float w = cacheCamera.pixelWidth / 2 / pixelsPerUnit, h = cacheCamera.pixelHeight / pixelsPerUnit;
            if (q.x < w) q.x = w;
            else if (q.x + w > mapWidthInMeter) q.x = mapWidthInMeter - w;
            if (q.z < h) q.z = h;
            else if (q.z + h > mapHeightInMeter) q.z = mapHeightInMeter - h;
        }
        backLayer!.SetPosition(q);
        backLayer.BeginLoad(BackLayerPath(variant));
    }

    string BackLayerPath(int variant)
    {
        // Comparing references is cheap enough for each frame; a new format string or map id drops
        // both cached paths.
        if (!ReferenceEquals(backLayerFormat, backLayerPath) || backLayerId != id)
        {
            backLayerFormat = backLayerPath;
            backLayerId = id;
            Array.Clear(backLayerPaths);
        }
        return backLayerPaths[variant - 1] ??= string.Format(backLayerPath, id, variant);
    }

    void MoveWindow(Vector3 p)
    {
        TargetCell(p, mapHeightInMeter, out int c, out int r);
        lastPosition = p;
        int firstCol = c + Shift(c, cols, xSize) - xSize, firstRow = r + Shift(r, rows, ySize) - ySize;
        int lastCol = firstCol + 2 * xSize, lastRow = firstRow + 2 * ySize;

        foreach (var t in tiles!)
        {
            if (t.valid && t.col >= firstCol && t.col <= lastCol && t.row >= firstRow && t.row <= lastRow) loadedIndex.Add(t.col + t.row * cols);
            else
            {
                t.EndLoad();
                unused.Enqueue(t);
            }
        }
        for (int col = firstCol; col <= lastCol; col++)
            for (int row = firstRow; row <= lastRow; row++)
            {
                if (col < 0 || col >= cols || row < 0 || row >= rows || loadedIndex.Contains(col + row * cols)) continue;
                // The pool has as many tiles as the window has cells, so a tile kept for one cell
                // still leaves enough for the others.
                if (!unused.TryDequeue(out var tile)) break;
                ShowCell(tile, col, row);
            }
        while (unused.TryDequeue(out var spare))
        {
            spare.SetPosition(-10, -10);
            spare.EndLoad();
        }
        if (multiLoad && nextLoadPathList.Count > 0)
        {
            // ToArray gives the request its own copy, which the Clear below leaves intact.
            ResLoader.BeginAssetRequest(ResLoader.CreateAssetsRequest(loaderPriority, nextLoadPathList.ToArray()), emptyCallback);
            nextLoadPathList.Clear();
        }
        loadedIndex.Clear();
    }

    void ShowCell(WebPTile tile, int col, int row)
    {
        tile.SetPosition(col, row);
        // The vertical offset counts from the picture's bottom: height 1000 and cell size 250 put
        // row 0 at 0.75.
        tile.SetTexture(smallMapTexture, col * xScale, (mapHeight - (row + 1) * cellSize) / mapHeight, xScale, yScale);
        int index = col + row * cols;
        // Must come before cellKeys is read, as it fills that entry.
        var path = CellPath(index, col, row);
        if (assetList.TryGetValue(cellKeys[index]!, out var asset)) tile.OnLoad(asset);
        else
        {
            if (multiLoad) nextLoadPathList.Add(path);
            tile.BeginLoad(path);
        }
    }

    string CellPath(int index, int col, int row)
    {
        if (!ReferenceEquals(cellPathFormat, tilePath)) ForgetCellPaths();
        if (cellPaths[index] is { } known) return known;
        var path = string.Format(tilePath, id, col, row);
        cellKeys[index] = ResLoader.GetNewPathExt(path);
        return cellPaths[index] = path;
    }

    void ForgetCellPaths()
    {
        cellPathFormat = tilePath;
        // Equal counts still need clearing, since 4x6 and 6x4 maps share 24 slots but number their
        // cells differently.
        if (cellPaths.Length != cols * rows)
        {
            cellPaths = new string?[cols * rows];
            cellKeys = new string?[cols * rows];
        }
        else
        {
            Array.Clear(cellPaths);
            Array.Clear(cellKeys);
        }
    }

    void NextDecode()
    {
        // Stays null when nothing waits, so RegisteAsset starts the next file at once instead of
        // queueing it.
        loadingTile = null;
        while (waitingList.TryDequeue(out var next))
        {
            // Its cell changed while it waited and its file was let go.
            if (next.asset == null) continue;
            loadingTile = next;
            next.LoadWebp();
            return;
        }
    }

    /// <summary>The cell under <paramref name="p"/>, halves to even, row 0 at the top of the map.</summary>
    void TargetCell(Vector3 p, float heightInMeter, out int c, out int r)
    {
        float f = cellSize / meterScale;
        // With f = 4, x = 10 gives 2.5 - 0.5 = 2, so column 2.
        c = (int)MathF.Round(p.x / f - 0.5f, MidpointRounding.ToEven);
        r = (int)MathF.Round((heightInMeter - p.z) / (2f * f) - 0.5f, MidpointRounding.ToEven);
    }

    /// <summary>How far a window of half-size <paramref name="size"/> around <paramref name="c"/> moves to stay on a
    /// map of <paramref name="count"/> cells.</summary>
    static int Shift(int c, int count, int size)
    {
        // For 10 cells and size 2, c = 9 gives -2, so the window covers 5 to 9; c = 0 gives 2,
        // covering 0 to 4.
        if (size >= count - c) return count - c - size - 1;
        if (c < size) return size - c;
        return 0;
    }
}
