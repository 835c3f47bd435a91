/*
 * Tests the path search of TileMap: the straight walk tried for a direct way, the search over open
 * cells, the string pulling that shortens its raw points, and the heap that orders the cells.
 * Maps.FromData gives grids with islands and merged blocks, Maps.FromInit the same walkability
 * without them, so both ways through the code are covered. Positions are pixels on cells of 20,
 * and a path leaves out the start but ends at the exact goal pixel. Hand-made cases pin single
 * rules, while PathRules checks whole grids independently of the search.
 */
using Engine;
using Host.Map;
using Host.Resources;

namespace Host.Tests.Map;

public class PathTests
{
    readonly HeadlessRunner runner = new();

    [Fact]
    public void Start_and_end_in_one_merged_block_walk_straight_to_the_exact_end()
    {
        var map = Maps.FromData("""
            ....
            ....
            ....
            ....
            """);
        Assert.True(map.TestWalkStraight(1, 1, 78, 79));
        // The path holds the goal alone, at its exact pixel and not at the centre of its cell.
        Assert.Equal(new[] { new Vector2(78, 79) }, map.GetPathInPixel(1, 1, 78, 79));
    }

    [Fact]
    public void A_blocked_end_cell_has_no_path()
    {
        var map = Maps.FromData("""
            .....
            ..#..
            .....
            """);
        Assert.False(map.TestWalkStraight(10, 10, 50, 30));
        Assert.Null(map.GetPathInPixel(10, 10, 50, 30));
        // Pixel 500 is column 25 of a grid with 5 columns: an end or a start outside gives null,
        // not an exception.
        Assert.Null(map.GetPathInPixel(10, 10, 500, 30));
        Assert.Null(map.GetPathInPixel(-30, 10, 90, 50));
    }

    [Fact]
    public void The_start_cell_itself_need_not_be_walkable_for_a_straight_walk_but_is_for_a_search()
    {
        var map = Maps.FromInit("""
            #...
            ###.
            ....
            """);
        Assert.True(map.TestWalkStraight(10, 10, 70, 10));
        Assert.Equal(new[] { new Vector2(70, 10) }, map.GetPathInPixel(10, 10, 70, 10));
        // The cell below the start is blocked, so no straight walk is possible and the search
        // refuses the blocked start, though open cells lead round by the right.
        Assert.Null(map.GetPathInPixel(10, 10, 10, 50));
    }

    [Fact]
    public void A_diagonal_gap_between_two_blocked_cells_touching_at_a_corner_can_be_crossed()
    {
        var map = Maps.FromData("""
            ...#....
            ...#....
            ...#....
            ###.....
            """);
        // The only way leads from cell (2, 2) to (3, 3), diagonally between the blocked cells (3,
        // 2) and (2, 3).
        var path = map.GetPathInPixel(10, 10, 150, 10);
        Assert.NotNull(path);
        PathRules.AssertWalkable(map, (10, 10), (150, 10), path);
    }

    [Fact]
    public void Cells_on_different_islands_are_neither_walked_straight_nor_connected()
    {
        var map = new SceneNode("map").AddComponent<TileMap>();
        map.SetTileData(40, 20, 20, new ByteArray([0, 20, 0, 20, 0, 2, 0, 3], null));
        Assert.True(map.IsValidGrid(0, 0) && map.IsValidGrid(1, 0));
        // Both cells are walkable neighbours, so only their different islands can refuse the walk.
        Assert.False(map.TestWalkStraight(10, 10, 30, 10));
        Assert.Null(map.GetPathInPixel(10, 10, 30, 10));
        Assert.False(map.IsConnectedPixel(10, 10, 30, 10));
    }

    [Fact]
    public void Without_island_information_the_connection_test_runs_a_path_search()
    {
        var open = Maps.FromInit("""
            ..#..
            ..#..
            .....
            """);
        var walled = Maps.FromInit("""
            ..#..
            ..#..
            ..#..
            """);
        // An island index of -1 means unknown, so the connection test must not take two equal
        // values of it as proof of a connection.
        Assert.Equal(-1, open.tiles![0, 0].islandIdx);
        Assert.True(open.IsConnectedPixel(10, 10, 90, 10));
        Assert.False(walled.IsConnectedPixel(10, 10, 90, 10));
        Assert.False(walled.IsConnectedPixel(10, 10, 900, 10));
    }

    [Fact]
    public void String_pulling_drops_the_points_the_start_can_see_past()
    {
        var map = Maps.FromInit("""
            ....
            ###.
            """);
        // Fills the list the search leaves its raw points in, so that the string pulling can be
        // tested alone; the 3 passed below is the number of points.
        var raw = map.m_astTmpPathPostions!;
        raw.Clear();
        raw.AddRange([new Vector2(30, 10), new Vector2(70, 10), new Vector2(70, 30)]);
        // From (10, 10) the point (70, 10) is in plain sight, so (30, 10) goes. The line on to
        // (70, 30) would cross the blocked cell (2, 1), so (70, 10) stays.
        Assert.Equal(new[] { new Vector2(70, 10), new Vector2(70, 30) }, map.OptimizePath(10, 10, 3));
    }

    [Fact]
    public void An_end_at_pixel_minus_one_is_kept_though_it_equals_the_removed_marker()
    {
        var map = Maps.FromInit("""
            ....
            .##.
            ....
            """);
        // Pixel -1 still counts as cell 0, as -1 / 20 truncates to zero. The two blocked cells
        // rule out a straight walk, so the end has to survive the string pulling.
        var path = map.GetPathInPixel(70, 50, -1, -1);
        Assert.NotNull(path);
        Assert.Equal(TileMap.INVALID_VEC2, path[^1]);
    }

    [Fact]
    public void A_raw_path_of_1024_points_or_more_is_refused()
    {
        // A serpentine of open rows joined at alternate ends: its one way runs through every open cell.
        string Serpentine(int openRows)
        {
            var rows = new List<string>();
            for (int i = 0; i < openRows; i++)
            {
                rows.Add(new string('.', 64));
                // The gap is on the right after even rows and on the left after odd ones; no wall
                // follows the last row.
                if (i < openRows - 1) rows.Add(i % 2 == 0 ? new string('#', 63) + "." : "." + new string('#', 63));
            }
            return string.Join("\n", rows);
        }
        // The goal is at the far end of the last row: about 64 raw points per open row.
        var near = Maps.FromInit(Serpentine(15));
        // 15 open rows make about 960 raw points, below the limit, and 17 make about 1088, above
        // it. Row 28 is the last one, as 14 walls lie between the 15 rows.
        Assert.NotNull(near.GetPathInPixel(10, 10, 1270, 28 * 20 + 10));
        var far = Maps.FromInit(Serpentine(17));
        Assert.Null(far.GetPathInPixel(10, 10, 1270, 32 * 20 + 10));
        Assert.True(far.m_astTmpPathPostions!.Count < TileMap.MAX_TMP_PATH_NUM);
    }

    [Fact]
    public void The_heap_pops_the_lowest_cost_first_and_prefers_the_right_child_on_a_tie()
    {
        var grid = new[] { 50, 20, 40, 20, 10, 30, 20 }.Select((f, i) => new Cell(i, 0) { F = f }).ToArray();
        var heap = new OpenHeap();
        heap.Clear(grid, grid.Length);
        // From the root the slots then hold F 10, 20, 20, 50, 20, 40, 30.
        foreach (var c in grid) TileMap.InsertHeap(heap, c, heap.Count);
        var order = new List<Cell>();
        while (TileMap.popHeap(heap) is { } c)
        {
            Assert.True(c.closed);
            order.Add(c);
        }
        Assert.Equal(new[] { 10, 20, 20, 20, 30, 40, 50 }, order.Select(c => c.F));
        // After the inserts the root's children both have F 20: the hole moves to the right one (x 6) first.
        Assert.Equal(new[] { 4, 6, 1, 3, 5, 2, 0 }, order.Select(c => c.x));
        // An empty heap gives null, which is also what ends the loop above.
        Assert.Null(TileMap.popHeap(heap));
    }

    [Fact]
    public void An_open_cell_that_gets_cheaper_keeps_its_slot_with_its_new_cost()
    {
        // The costs rise, so the inserts move nothing and cell 3 sits in the last slot, below the
        // 30.
        var grid = new[] { 10, 30, 40, 50 }.Select((f, i) => new Cell(i, 0) { F = f }).ToArray();
        var heap = new OpenHeap();
        heap.Clear(grid, grid.Length);
        foreach (var c in grid) TileMap.InsertHeap(heap, c, heap.Count);
        grid[3].F = 5;
        heap.KeyChanged(grid[3]);
        // Not reordered: the root still comes first, then the sift-down meets the cheaper cell where it stands.
        Assert.Equal(new[] { 10, 5, 30, 40 }, Enumerable.Range(0, 4).Select(_ => TileMap.popHeap(heap)!.F));
    }

    /// <summary>
    /// The fourth grid closes off its upper left room, so pairs without a path occur too; in the
    /// last one some cells are joined only at corners.
    /// </summary>
    public static TheoryData<string> Grids => new()
    {
        """
        ..........
        ..........
        ..........
        """,
        """
        ....#.....
        ....#.....
        ....#..#..
        .......#..
        ####.###..
        ..........
        """,
        """
        ...#...#...
        .#.#.#.#.#.
        .#...#...#.
        .#########.
        ...........
        """,
        """
        ....#....
        ....#....
        #####....
        .........
        ..##.##..
        ..#...#..
        ..#####..
        """,
        """
        .#..#.
        #..#..
        ..#..#
        .#..#.
        """,
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void Every_path_on_a_fixture_grid_ends_at_the_goal_over_walkable_cells_and_only_within_an_island(string grid)
    {
        PathRules.CheckAllPairs(grid);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_path_on_a_random_grid_with_30_percent_blocked_obeys_the_same_rules(int seed)
    {
        var random = new Random(seed);
        var rows = Enumerable.Range(0, 14).Select(_ => new string(Enumerable.Range(0, 18).Select(_ => random.NextDouble() < 0.3 ? '#' : '.').ToArray()));
        // The seed fixes both the grid and the sample of 400 pairs, so a failing case can be
        // repeated.
        PathRules.CheckAllPairs(string.Join("\n", rows), pairs: 400, seed);
    }
}
