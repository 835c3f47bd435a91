/*
 * Tests the loader that covers the area around a target with a window of map tiles, 5 columns by 3
 * rows, and streams their pictures from a test server. Load places the window around the target;
 * later steps move it once the target has gone far enough. A tile first shows its part of the
 * overview picture, then its own texture when the file has arrived and been decoded. Map 1 has 10
 * by 6 cells of 32 pixels, each covering 1 unit by 2. Files and decodes take real time, so tests
 * wait for them and do not count frames.
 */
using Engine;
using Host.Map;
using Host.Resources;

namespace Host.Tests.Map;

public class WebPMapLoaderTests : IDisposable
{
    readonly MapFixture m = new(content =>
    {
        // Map 2 is narrower than the window: 3 x 2 cells.
        MapPicture.WriteMap(content, 2, 3 * MapFixture.Cell, 2 * MapFixture.Cell, MapFixture.Cell);
    });

    public void Dispose() => m.Dispose();

    /// <summary>
    /// The order matters: the window is laid around the target, so it is placed first, and Preload
    /// must bring in the overview before Load wants it as the placeholder.
    /// </summary>
    WebPMapLoader Loaded(Action<WebPMapLoader>? configure = null, int col = 4, int row = 2)
    {
        var loader = m.NewLoader(configure);
        m.MoveTo(col, row);
        m.Preload(loader);
        loader.Load(1, MapFixture.Cols * MapFixture.Cell, MapFixture.Rows * MapFixture.Cell);
        return loader;
    }

    [Theory]
    [InlineData(9, 5, 5, 9, 3, 5)]
    [InlineData(0, 0, 0, 4, 0, 2)]
    [InlineData(8, 3, 5, 9, 2, 4)]
    [InlineData(4, 2, 2, 6, 1, 3)]
    public void The_window_stays_on_the_map_at_its_edges(int col, int row, int firstCol, int lastCol, int firstRow, int lastRow)
    {
        // Centred on cell (9, 5) the window would cover columns 7 to 11 and rows 4 to 6. It is
        // shifted back to 5 to 9 and 3 to 5 and keeps its full size, so all 15 tiles stay in use.
        var loader = Loaded(col: col, row: row);
        var expected = from c in Enumerable.Range(firstCol, lastCol - firstCol + 1)
                       from r in Enumerable.Range(firstRow, lastRow - firstRow + 1)
                       select (c, r);
        Assert.Equal(expected, MapFixture.Shown(loader));
        Assert.Equal(15, loader.tiles!.Length);
    }

    [Fact]
    public void On_a_map_narrower_than_the_window_the_spare_tiles_wait_hidden_off_the_map()
    {
        var loader = m.NewLoader();
        m.MoveTo(1, 0, rows: 2);
        // The map has 3 * 2 = 6 cells for 15 tiles, which leaves 9 spare. They are parked at cell
        // (-10, -10) with their renderers off.
        loader.Load(2, 3 * MapFixture.Cell, 2 * MapFixture.Cell);
        Assert.Equal(new[] { (0, 0), (0, 1), (1, 0), (1, 1), (2, 0), (2, 1) }, MapFixture.Shown(loader));
        var spare = loader.tiles!.Where(t => !t.valid).ToArray();
        Assert.Equal(9, spare.Length);
        Assert.All(spare, t => Assert.Equal((-10, -10), (t.col, t.row)));
        Assert.All(spare, t => Assert.False(t.node.GetComponent<Renderer>()!.enabled));
    }

    [Fact]
    public void Moving_less_than_half_a_cell_sideways_or_a_cell_along_z_keeps_the_window()
    {
        var loader = Loaded();
        // lastPosition is where the target stood when the window was last placed, so it changes
        // only when the window is placed anew.
        var before = loader.lastPosition;
        var start = m.target.position;
        foreach (var (dx, dz) in new[] { (0.49f, 0f), (-0.49f, 0.99f), (0.3f, -0.99f) })
        {
            // Each offset is taken from the same start, so the small moves do not add up.
            m.target.position = start + new Vector3(dx, 0f, dz);
            m.f.runner.Step();
            Assert.Equal(before, loader.lastPosition);
        }
        m.target.position = start + new Vector3(0.51f, 0f, 0f);
        m.f.runner.Step();
        Assert.Equal(m.target.position, loader.lastPosition);
        // Only z differs from the position just recorded, by 1.01, so this shows the limit along z
        // by itself. The limits lie at about 0.5 units along x and 1 along z.
        m.target.position = start + new Vector3(0.51f, 0f, 1.01f);
        m.f.runner.Step();
        Assert.Equal(m.target.position, loader.lastPosition);
    }

    [Fact]
    public void GetTileRes_names_the_overview_then_each_cell_of_the_window_columns_outer()
    {
        var loader = m.NewLoader();
        m.MoveTo(4, 2);
        // The two ones after the map number are reaches to either side, so the window is 3 by 3:
        // nine tiles and the overview make 10 paths.
        var paths = loader.GetTileRes(1, 1, 1, MapFixture.Cols * MapFixture.Cell, MapFixture.Rows * MapFixture.Cell);
        Assert.Equal(10, paths.Length);
        Assert.Equal("map/smallMap/1.jpg", paths[0]);
        Assert.Equal(new[] { "raw/tiles/1/3_1.bytes", "raw/tiles/1/3_2.bytes", "raw/tiles/1/3_3.bytes", "raw/tiles/1/4_1.bytes" }, paths[1..5]);

        m.MoveTo(0, 0);
        // In the corner the window is shifted and not cut off, so the count stays at 10.
        Assert.Equal(10, loader.GetTileRes(1, 1, 1, MapFixture.Cols * MapFixture.Cell, MapFixture.Rows * MapFixture.Cell).Length);
        // Map 2 has 3 x 2 cells; a window of 5 x 3 holds all 6.
        m.MoveTo(1, 0, rows: 2);
        Assert.Equal(7, loader.GetTileRes(2, 2, 1, 3 * MapFixture.Cell, 2 * MapFixture.Cell).Length);
    }

    [Fact]
    public void Tiles_stream_from_the_server_and_show_their_cells_of_the_picture()
    {
        var loader = Loaded();
        // First the overview's part of each cell.
        var first = loader.tiles!.First(t => t.valid);
        Assert.Same(loader.smallMapTexture, first.material.mainTexture);
        // Texture coordinates run from the bottom up while rows count from the top, hence the
        // subtraction. Row 1 of the 192 pixel high map starts at (192 - 64) / 192, two thirds of
        // the way up.
        Assert.Equal(new Vector2(first.col * 0.1f, (192f - (first.row + 1) * 32f) / 192f), first.material.mainTextureOffset);
        Assert.Equal(new Vector2(0.1f, 1f / 6f), first.material.mainTextureScale);

        m.WaitForTiles(loader);
        foreach (var t in loader.tiles!.Where(t => t.valid))
        {
            Assert.InRange(MapFixture.TileError(t), 0, 6);
            // Once a tile has its own texture it must show the whole of it, so the offset and
            // scale used for the overview have to be undone.
            Assert.Equal((Vector2.zero, Vector2.one), (t.material.mainTextureOffset, t.material.mainTextureScale));
            // Tiles are placed by their centres. Row 0 is the far edge of the 12 unit deep map, so
            // its centre lies at z = 11 and each further row is 2 lower.
            Assert.Equal(new Vector3((t.col + 0.5f) * 1f, 0f, 12f - (t.row + 0.5f) * 2f), t.transform.localPosition);
        }
        // The loader keeps the file of each tile and stops it from being collected; this is what
        // makes the way back free of requests.
        Assert.Equal(15, loader.assetList.Count);
        Assert.All(loader.assetList.Values, a => Assert.False(a.autoCollect));
        Assert.False(loader.smallMapAsset!.autoCollect);
        Assert.Empty(m.f.warnings);

        // Walking right fetches the new column; walking back needs nothing new.
        m.MoveTo(7, 2);
        m.f.runner.Step();
        m.WaitForTiles(loader);
        Assert.Equal(Enumerable.Range(5, 5), MapFixture.Shown(loader).Select(c => c.col).Distinct());
        // Counted after the new column has arrived, so any request made on the way back would show
        // as a difference.
        int fetched = m.f.server.RequestCount;
        m.MoveTo(4, 2);
        m.f.runner.Step();
        m.WaitForTiles(loader);
        Assert.Equal(fetched, m.f.server.RequestCount);
        Assert.All(loader.tiles!.Where(t => t.valid), t => Assert.InRange(MapFixture.TileError(t), 0, 6));
    }

    [Fact]
    public void With_singleWebpLoad_at_most_one_tile_is_uploaded_per_frame()
    {
        var loader = Loaded(l => l.singleWebpLoad = true);
        var shown = new HashSet<WebPTile>();
        Assert.True(m.f.runner.RunUntilReal(() =>
        {
            // Add returns true only the first time a tile is seen with its own texture, so the
            // count is the number of tiles uploaded since the last check. The test on the left
            // keeps tiles that still show the placeholder out of the set.
            int now = loader.tiles!.Count(t => t.material.mainTexture == t.texture && shown.Add(t));
            Assert.InRange(now, 0, 1);
            return shown.Count == 15;
        }), "the tiles did not all arrive");
        Assert.Null(loader.loadingTile);
        Assert.Empty(loader.waitingList);
    }

    [Fact]
    public void With_multiLoad_the_window_asks_for_its_new_tiles_together()
    {
        var loader = m.NewLoader(l => l.multiLoad = true);
        m.MoveTo(4, 2);
        loader.Load(1, MapFixture.Cols * MapFixture.Cell, MapFixture.Rows * MapFixture.Cell);
        // Empty right after Load, before any frame has run: no path is left waiting for a later
        // turn.
        Assert.Empty(loader.nextLoadPathList);
        m.WaitForTiles(loader);
        Assert.All(loader.tiles!, t => Assert.InRange(MapFixture.TileError(t), 0, 6));
        // Each file came over the wire once, although both the batch and the tile asked for it.
        Assert.Equal(1, m.f.Requests("/2_1_" + m.f.Plan("raw/tiles/1/2_1.ab").hash + ".ab"));
    }

    [Fact]
    public void UnLoad_lets_go_of_every_picture_and_Load_shows_the_map_again_from_the_held_files()
    {
        var loader = Loaded();
        m.WaitForTiles(loader);
        var overview = loader.smallMapAsset!;
        // Copied to an array because UnLoad empties the list, and the test still has to look at
        // the assets afterwards.
        var held = loader.assetList.Values.ToArray();
        loader.UnLoad();
        Assert.True(overview.autoCollect);
        Assert.All(held, a => Assert.True(a.autoCollect));
        Assert.Empty(loader.assetList);
        Assert.All(loader.tiles!, t => Assert.False(t.valid));
        // A height of -1 stands for no map being loaded.
        Assert.Equal(-1f, loader.mapHeight);

        // Loads without a second Preload; all 15 files must be held again at the end.
        loader.Load(1, MapFixture.Cols * MapFixture.Cell, MapFixture.Rows * MapFixture.Cell);
        m.WaitForTiles(loader);
        Assert.Equal(15, loader.assetList.Count);
    }

    [Fact]
    public void A_second_map_loader_going_away_leaves_the_worker_to_the_first()
    {
        var loader = m.NewLoader();
        var other = m.NewLoader();
        var worker = WebpLoaderThread.thread;
        EngineObject.Destroy(other.node);
        // Destruction takes effect as frames run, so the worker is checked only after two of them.
        m.f.runner.RunFrames(2);
        Assert.Same(worker, WebpLoaderThread.thread);
        m.MoveTo(4, 2);
        m.Preload(loader);
        loader.Load(1, MapFixture.Cols * MapFixture.Cell, MapFixture.Rows * MapFixture.Cell);
        // Keeping the same thread object is not enough: the tiles must still be decoded for the
        // loader that remains.
        m.WaitForTiles(loader);
    }

    [Fact]
    public void Destroying_the_loader_stops_the_worker_and_removes_its_quads()
    {
        var loader = Loaded();
        Assert.NotNull(WebpLoaderThread.thread);
        // Fetched before the loader is destroyed, so that the test can still reach the tiles and
        // check that both their nodes and their textures are gone.
        var tiles = loader.tiles!;
        EngineObject.Destroy(loader.node);
        m.f.runner.RunFrames(2);
        Assert.Null(WebpLoaderThread.thread);
        Assert.All(tiles, t => Assert.True(t.node.isDestroyed && t.texture.isDestroyed));
        Assert.Null(SceneNode.Find("mapFloor"));
    }
}
