/*
 * Checks the grid behind TileMap: reading it from map data, marking and merging cells, converting
 * between pixels, cells and world positions, and finding teleport points. Most tests start from an
 * empty map made by NewMap and give it a grid through SetTileData, Init or InitByPixel, which has
 * to happen before the cell setters can be used. The world and teleport tests take a ready map
 * from Maps.FromData. Refused sizes are logged rather than thrown, so the tests count the lines
 * gathered in log.
 */
using Engine;
using Host.Map;
using Host.Resources;

namespace Host.Tests.Map;

public class TileMapTests : IDisposable
{
    readonly HeadlessRunner runner = new();
    readonly LogLines log = new();

    public void Dispose() => log.Dispose();

    static ByteArray Data(params byte[] bytes) => new(bytes, null);

    /// <summary>Map data with 20 × 20 cells: the header, then the given cell bytes.</summary>
    static ByteArray Cells(params byte[] cells) => Data([0, 20, 0, 20, .. cells]);

    /// <summary>
    /// The map is a component, so it is made on a scene node of its own.
    /// </summary>
    static TileMap NewMap() => new SceneNode("map").AddComponent<TileMap>();

    /// <summary>
    /// Integer division rounds toward zero, so -19 / 20 is 0 and pixels up to 19 left of or above
    /// the map still count as cell 0. Cell -1 begins at pixel -20.
    /// </summary>
    [Theory]
    [InlineData(39, 40, 1, 2)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(19, 20, 0, 1)]
    [InlineData(-1, -19, 0, 0)]
    [InlineData(-20, -21, -1, -1)]
    public void A_pixel_lies_in_the_cell_of_its_truncated_division(int px, int py, int column, int row)
    {
        Assert.Equal(column, TileMap.PixelX2TileX(px));
        Assert.Equal(row, TileMap.PixelY2TileY(py));
        Assert.Equal(new Vector2(column, row), TileMap.Pixel2Tile(px, py));
    }

    [Fact]
    public void A_cell_converts_to_its_left_or_centre_pixel()
    {
        // The left edge is 3 × 20 = 60, and the centre adds half a cell, 10.
        Assert.Equal(70, TileMap.TileX2PixelX(3, true));
        Assert.Equal(60, TileMap.TileX2PixelX(3, false));
        Assert.Equal(new Vector2(10, 50), TileMap.Tile2Pixel(0, 2, true));
        Assert.Equal(new Vector2(0, 40), TileMap.Tile2Pixel(0, 2, false));
    }

    [Fact]
    public void Map_data_of_a_100_by_50_map_makes_5_columns_and_3_rows_from_30_cell_bytes()
    {
        var map = NewMap();
        var cells = Enumerable.Repeat((byte)1, 30).ToArray();
        // Each cell takes two bytes, so 30 bytes make 15 cells. Zeroing the even positions clears
        // the first byte of each pair, the flags, and leaves the island byte at 1.
        for (int i = 0; i < 30; i += 2) cells[i] = 0;
        map.SetTileData(100, 50, 40, Cells(cells));
        // 100 / 20 gives 5 columns, while 50 / 20 = 2.5 is rounded up to 3 rows so the lower strip
        // is covered.
        Assert.Equal((5, 3), (map.Columns, map.Rows));
        // With 40 pixels to the unit a cell is 20 / 40 = 0.5 wide. Its height counts double, 2 ×
        // 20 / 40 = 1.
        Assert.Equal(0.5f, map.TileWidth);
        Assert.Equal(1f, map.TileHeight);
        // mapHeightPixel keeps the given 50, not the 60 pixels that the three rows cover.
        Assert.Equal((40, 50), (map.meterScale, map.mapHeightPixel));
        Assert.Equal(2.5f, map.Width);
        Assert.Equal(3f, map.Height);
        Assert.True(map.IsValidGrid(4, 2));
    }

    [Fact]
    public void Cell_bytes_carry_the_flags_and_the_island()
    {
        var map = NewMap();
        // Two cells of two bytes, flags then island. In the flags, 0x05 makes the first cell
        // see-through with terrain type 1 and 0x02 makes the second a safety zone. The first has
        // island 0 and walkable 0, the second island 3 and walkable 1.
        map.SetTileData(40, 20, 20, Cells(0x05, 0x00, 0x02, 0x03));
        var blocked = map.tiles![0, 0];
        Assert.True(blocked.transparent);
        Assert.False(blocked.isSafety);
        Assert.Equal(1, blocked.terrainType);
        Assert.Equal(0, blocked.walkable);
        Assert.Equal(0, blocked.islandIdx);
        // The cell array is indexed by row first, so this is column 1 of row 0.
        var safe = map.tiles[0, 1];
        Assert.True(safe.isSafety);
        Assert.False(safe.transparent);
        Assert.Equal(0, safe.terrainType);
        Assert.Equal((1, 3), (safe.walkable, safe.islandIdx));
    }

    [Fact]
    public void Little_endian_data_reads_its_header_in_that_order()
    {
        var map = NewMap();
        var data = Data(20, 0, 10, 0, 0, 1, 0, 1);
        // The byte order has to be set before the map reads the header. Read this way 20, 0 is a
        // width of 20 and 10, 0 a height of 10, so a 20 × 20 map has 1 column and 2 rows.
        data.useLittleEndian = true;
        map.SetTileData(20, 20, 20, data);
        Assert.Equal((1, 2), (map.Columns, map.Rows));
    }

    [Fact]
    public void Data_shorter_than_its_grid_fails_with_the_sizes_and_leaves_the_previous_grid()
    {
        var map = NewMap();
        map.Init(2, 2);
        // The 5 × 3 grid needs 30 bytes and gets one too few. The 2 × 2 grid made before must
        // survive the failure.
        var e = Assert.Throws<EndOfStreamException>(() => map.SetTileData(100, 50, 20, Cells(new byte[29])));
        Assert.Contains("29 of the 30", e.Message);
        Assert.Equal((2, 2), (map.Columns, map.Rows));
        Assert.True(map.IsValidGrid(1, 1));
        // Here even the header is cut: two bytes where it takes four.
        Assert.Throws<EndOfStreamException>(() => map.SetTileData(100, 50, 20, Data(0, 20)));
    }

    [Theory]
    [InlineData(0, 20, 20)]
    [InlineData(20, 0, 20)]
    [InlineData(20, 20, 0)]
    [InlineData(-20, 20, 20)]
    public void Sizes_of_zero_log_the_size_error_and_change_no_grid(int cellWidth, int cellHeight, int meterSize)
    {
        var map = NewMap();
        map.Init(1, 1);
        // The sizes are written high byte first. -20 becomes 0xFF 0xEC, which is refused as a size
        // because it is read as a signed number.
        var header = new byte[] { (byte)(cellWidth >> 8), (byte)cellWidth, (byte)(cellHeight >> 8), (byte)cellHeight, 0, 1 };
        map.SetTileData(20, 20, meterSize, Data(header));
        map.InitByPixel(20, 20, cellWidth, cellHeight, meterSize);
        Assert.Equal(2, log.Of(LogType.Error).Count(l => l.EndsWith(TileMap.WrongSize)));
        Assert.Equal((1, 1, 1f, 1f), (map.Columns, map.Rows, map.TileWidth, map.TileHeight));
        // The scale is taken over even though the grid is refused.
        Assert.Equal(meterSize, map.meterScale);
    }

    [Fact]
    public void A_grid_of_no_rows_or_columns_is_refused_and_InitByPixel_keeps_its_cell_size()
    {
        var map = NewMap();
        map.InitByPixel(200, 100, 20, 20, 10);
        // InitByPixel divides both sides by the scale alone, 20 / 10 = 2, without the doubled
        // height that SetTileData gives.
        Assert.Equal((10, 5, 2f, 2f), (map.Columns, map.Rows, map.TileWidth, map.TileHeight));
        // Init takes rows before columns, so this asks for no rows. The next call, with a map 0
        // pixels wide, asks for no columns.
        map.Init(0, 3);
        map.InitByPixel(0, 100, 20, 20, 40);
        Assert.Equal(2, log.Of(LogType.Error).Count(l => l.EndsWith(TileMap.WrongSize)));
        Assert.Equal((10, 5, 2f, 2f), (map.Columns, map.Rows, map.TileWidth, map.TileHeight));
        // The refused call still replaced the scale of 10 with 40.
        Assert.Equal((40, 100), (map.meterScale, map.mapHeightPixel));
    }

    [Fact]
    public void An_open_4_by_4_grid_merges_into_one_block()
    {
        var map = NewMap();
        map.Init(4, 4);
        map.MergeTiles(0);
        // firstTile holds the index of the first cell of the merged block, so all 16 cells point
        // at cell 0.
        Assert.All(map.tiles!.Cast<Cell>(), c => Assert.Equal(0, c.firstTile));
    }

    [Fact]
    public void One_blocked_cell_leaves_its_2_by_2_block_unmerged_and_stops_at_the_first_level()
    {
        var map = NewMap();
        map.Init(4, 4);
        map.SetTileCollision(3, 2, 0);
        map.MergeTiles(0);
        // Each mark is row × 4 + column of the block's upper left cell, so the block starting at
        // row 2, column 0 is marked 8. The block holding the blocked cell (column 3, row 2) stays
        // at -1, and without it the four blocks can't join into one.
        int[,] expected = { { 0, 0, 2, 2 }, { 0, 0, 2, 2 }, { 8, 8, -1, -1 }, { 8, 8, -1, -1 } };
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) Assert.Equal(expected[y, x], map.tiles![y, x].firstTile);
    }

    [Fact]
    public void Merging_never_clears_a_mark_and_a_level_past_the_16_bit_side_stops()
    {
        var map = NewMap();
        map.Init(4, 4);
        map.MergeTiles(0);
        map.SetTileCollision(0, 0, 0);
        map.MergeTiles(0);
        // The cell was blocked after the first merge, yet its mark from then remains.
        Assert.Equal(0, map.tiles![0, 0].firstTile);
        // Level 0 makes blocks with a side of 2 and each level doubles it, so level 15 would need
        // 65,536, one more than 16 bits hold. These calls just have to return.
        map.MergeTiles(15);
        map.MergeTiles(ushort.MaxValue);
    }

    [Fact]
    public void Island_indices_that_disagree_at_the_second_cell_store_nothing_after_it()
    {
        var map = NewMap();
        map.Init(1, 4);
        map.SetTileCollision(1, 0, 0);
        // Cell 1 is blocked but is given island 2, which disagrees. That value is still stored and
        // the islands after it stay at -1, while the see-through list is applied regardless; its
        // missing fourth entry leaves the last cell false.
        bool agreed = map.SetTileInfo(null, [1, 2, 3, 4], [true, false, true], null, null);
        Assert.False(agreed);
        var tiles = map.tiles!;
        Assert.Equal(new[] { 1, 2, -1, -1 }, tiles.Cast<Cell>().Select(c => c.islandIdx));
        Assert.Equal(new[] { true, false, true, false }, tiles.Cast<Cell>().Select(c => c.transparent));
        // Lists may be longer or shorter than the grid: the fifth walkable value is dropped, and
        // one terrain type sets one cell. The blocked cell now gets island 0, so everything
        // agrees.
        Assert.True(map.SetTileInfo([1, 0, 1, 1, 9], [1, 0, 1, 7], null, [3], [false, true]));
        Assert.Equal(3, tiles[0, 0].terrainType);
        Assert.True(map.IsSaftyGrid(1, 0));
        // An island index needs a walkable value of exactly 1.
        map.SetTileCollision(3, 0, 2);
        Assert.False(map.SetTileIslandIdx(3, 0, 7));
        // A blocked cell agrees with island 0.
        Assert.True(map.SetTileIslandIdx(1, 0, 0));
    }

    [Fact]
    public void Setters_outside_the_grid_fail_with_a_clear_message_and_queries_answer_false()
    {
        var map = NewMap();
        Assert.False(map.IsValidGrid(0, 0));
        map.Init(2, 3);
        // The grid has 2 rows and 3 columns, so column 3 is one past the end. The setter takes the
        // column first.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => map.SetTileCollision(3, 0, 0));
        Assert.Contains("SetTileCollision: cell (3, 0) is outside the 3 x 2 grid", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => map.setTileSafty(-1, 0, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => map.SetTileIslandIdx(0, 2, 1));
        Assert.False(map.CheckPointInMap(3, 0));
        Assert.True(map.CheckPointInMap(2, 1));
        // Pixel 60 is the first one of column 3, just outside the map.
        Assert.False(map.IsWalkablePositionPixel(60, 0));
        Assert.False(map.IsTransparentGrid(0, -1));
        Assert.False(map.IsSaftyGrid(5, 5));
    }

    [Fact]
    public void Rows_and_Columns_written_by_a_script_narrow_the_map_but_never_reach_past_its_cells()
    {
        var map = NewMap();
        map.Init(2, 2);
        map.Rows = 50;
        map.Columns = 50;
        Assert.False(map.IsValidGrid(10, 10));
        // The end lies in cell (45, 45), which the written 50 × 50 would allow but the 2 × 2 cells
        // do not hold.
        Assert.Null(map.GetPathInPixel(10, 10, 900, 900));
        map.Columns = 1;
        Assert.False(map.IsValidGrid(1, 0));
    }

    [Fact]
    public void World_positions_convert_through_the_map_node_and_count_rows_from_the_bottom()
    {
        var map = Maps.FromData("""
            1...
            ....
            ...2
            """, meterScale: 20);
        map.transform.position = new Vector3(10f, 0f, 5f);
        // One cell is 1 world unit across and 2 up the map.
        Assert.Equal((1f, 2f), (map.TileWidth, map.TileHeight));
        // Taking off the node's position leaves (2.5, 2.5). Divided by the cell size of 1 × 2 that
        // is (2.5, 1.25), and the height of 7 plays no part.
        Assert.Equal(new Vector2(2.5f, 1.25f), map.World2Tile(new Vector3(12.5f, 7f, 7.5f), false));
        Assert.Equal(new Vector2(2f, 1f), map.World2Tile(new Vector3(12.5f, 7f, 7.5f), true));
        Assert.Equal(new Vector3(12.5f, 0f, 7.5f), map.Tile2World(2.5f, 1.25f));
        // The top text line is the third row from the bottom. Its middle is 2.5 rows of 2 units
        // up, 5 above the node.
        Assert.True(map.IsWorldPosTransparent(new Vector3(10.5f, 0f, 5f + 2 * 2.5f)));
        Assert.False(map.IsWorldPosTransparent(new Vector3(10.5f, 0f, 5.5f)));
        Assert.True(map.IsWorldPosSafty(new Vector3(13.5f, 0f, 5.5f)));
        // A position off the map has terrain type 0.
        Assert.Equal(0, map.getTerrainType(new Vector3(-30f, 0f, 0f)));

        map.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        // With the node turned, going to the world and back must return the same cell position, up
        // to float rounding.
        var back = map.World2Tile(map.Tile2World(1.5f, 0.5f), false);
        Assert.Equal(1.5f, back.x, 4);
        Assert.Equal(0.5f, back.y, 4);
    }

    [Fact]
    public void A_teleport_point_triggers_strictly_within_its_radius_in_list_order()
    {
        var map = Maps.FromData("......", meterScale: 20);
        Assert.Equal(0, map.CheckTeleport(Vector3.zero));
        // The points are 10 pixels apart with a radius of 30, so they overlap. At pixel (50, 10)
        // both are in reach and the first in the list wins.
        map.SetTeleportInfos(30, [new Vector2(50, 10), new Vector2(60, 10)], [7, 8]);
        // World (x, z) to pixels: (x × 20, 20 − z × 10).
        Assert.Equal(7, map.CheckTeleport(new Vector3(2.5f, 0f, 1f)));
        // Pixel (85, 10) is 35 from the first point and 25 from the second.
        Assert.Equal(8, map.CheckTeleport(new Vector3(4.25f, 0f, 1f)));
        // Pixel (90, 10) is exactly the radius away from (60, 10).
        Assert.Equal(0, map.CheckTeleport(new Vector3(4.5f, 0f, 1f)));
        Assert.Equal(70, new TileMap().teleportValidDistance);
    }

    [Fact]
    public void Teleport_points_need_an_id_each()
    {
        var map = NewMap();
        var e = Assert.Throws<ArgumentException>(() => map.SetTeleportInfos(10, [Vector2.zero, Vector2.one], [1]));
        Assert.Contains("2 teleport positions but 1 ids", e.Message);
        // Null lists mean no teleport points, and the check then answers 0.
        map.SetTeleportInfos(10, null, null);
        Assert.Equal(0, map.CheckTeleport(Vector3.zero));
    }
}
