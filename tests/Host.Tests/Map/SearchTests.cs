/*
 * Checks the searches by which TileMap turns a wanted target into a point a unit can stand on: the
 * general search, its bisection, the joystick variant and the search around a blocked unit. Each
 * test builds a small grid from text, where a dot is an open cell and # a blocked one, then calls
 * a search with pixel positions and compares the point returned. Cells are 20 pixels wide and
 * high, so the centre of cell (column, row) is (20 × column + 10, 20 × row + 10), with rows
 * counted down from the top line.
 */
using Engine;
using Host.Map;

namespace Host.Tests.Map;

public class SearchTests
{
    readonly HeadlessRunner runner = new();

    /// <summary>
    /// Ten columns by five rows, 200 × 100 pixels. The blocked cells (4, 2) and (4, 3) cover x 80
    /// to 99 and y 40 to 79.
    /// </summary>
    const string Room = """
        ..........
        ..........
        ....#.....
        ....#.....
        ..........
        """;

    [Fact]
    public void A_valid_end_comes_back_unchanged()
    {
        var map = Maps.FromData(Room);
        // Pixel (15, 95) lies in the open cell (0, 4). The pixel itself comes back, not the cell's
        // centre (10, 90).
        Assert.Equal(new Vector2(15, 95), map.SearchValidGrid(10, 10, 15, 95, true, true));
    }

    [Fact]
    public void Without_the_straight_search_a_blocked_end_gives_the_first_valid_cell_of_the_rings()
    {
        var map = Maps.FromData(Room);
        // Cell (4, 3) is blocked; the first ring cell tested is (4 - 0, 3 - 1), blocked too, then (4 + 0, 3 - 1) is the
        // same cell, then (4, 4).
        Assert.Equal(new Vector2(90, 90), map.SearchValidGrid(10, 10, 95, 75, false, false));
        var open = Maps.FromData("""
            .....
            .....
            ..#..
            """);
        // Pixel (55, 45) is in the blocked cell (2, 2). The cell above it, (2, 1), is open and its
        // centre is (50, 30).
        Assert.Equal(new Vector2(50, 30), open.SearchValidGrid(10, 10, 55, 45, false, false));
    }

    [Fact]
    public void With_the_straight_search_a_blocked_end_gives_the_farthest_point_walked_to_straight()
    {
        var map = Maps.FromData(Room);
        var r = map.SearchValidGrid(10, 70, 90, 70, true, false);
        Assert.True(map.IsWalkablePositionPixel((int)r.x, (int)r.y));
        Assert.True(map.TestWalkStraight(10, 70, (int)r.x, (int)r.y));
        // The blocked cell begins at x = 80, so the point has to lie in the last open cell before
        // it, which spans 60 to just under 80.
        Assert.InRange(r.x, 60, 79.999);
        Assert.Equal(70, r.y);
    }

    [Fact]
    public void The_ring_search_when_connected_skips_cells_of_other_islands()
    {
        var map = Maps.FromData("""
            ..#....
            ..#.##.
            ..#.#..
            ..#....
            """);
        // The blocked end (4, 1) has island cells right next to it, but the start is on the island left of the wall.
        Assert.Equal(new Vector2(90, 10), map.SearchValidGrid(30, 30, 90, 30, false, false));
        // Column 2 is a full wall, so the start's island is columns 0 and 1. Column 1 is three
        // cells from the blocked end in column 4, so the rings must grow to the third before one
        // touches that island; cell (1, 1) has its centre at (30, 30).
        Assert.Equal(new Vector2(30, 30), map.SearchValidGrid(30, 30, 90, 30, false, true));
    }

    [Fact]
    public void No_valid_cell_anywhere_gives_the_invalid_vector()
    {
        var map = Maps.FromData("""
            ###
            ###
            """);
        Assert.Equal(TileMap.INVALID_VEC2, map.SearchValidGrid(10, 10, 30, 10, true, false));
        // A map that was given no grid answers like a fully blocked one instead of throwing.
        Assert.Equal(TileMap.INVALID_VEC2, new TileMap().SearchValidGrid(10, 10, 30, 10, true, true));
    }

    /// <summary>
    /// At 20 pixels a cell, 100,000,000 pixels is five million cells away, so rings grown from the
    /// raw target would take far too long. The int limits also catch overflow in the cell
    /// arithmetic.
    /// </summary>
    [Theory]
    [InlineData(100_000_000, 30)]
    [InlineData(-100_000_000, -100_000_000)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void A_target_far_off_the_map_finds_the_nearest_edge_cell(int endX, int endY)
    {
        var map = Maps.FromData(Room);
        var r = map.SearchValidGrid(10, 10, endX, endY, false, false);
        Assert.True(map.IsWalkablePositionPixel((int)r.x, (int)r.y));
        // Columns 0 and 9 are the edges of the room, with centres at x = 10 and x = 190.
        Assert.True(r.x is 10 or 190, $"{r} is no edge cell");
    }

    [Fact]
    public void The_bisection_stops_within_20_pixels_of_the_blocked_border()
    {
        var map = Maps.FromData("""
            ..........#..
            """);
        // The wall is column 10, x 200 to 219, and the end at 215 is inside it. The result must
        // therefore fall between 180 and 200.
        var r = map.SearchValidGridInternal(10, 10, 215, 10, TileMap.INVALID_VEC2);
        Assert.Equal(0f, r.z);
        Assert.Equal(10f, r.y);
        Assert.InRange(r.x, 180, 199.999);
        // A valid end behind the wall is usable only when it can be walked to straight from the given point.
        Assert.Equal(new Vector3(250, 10, 0), map.SearchValidGridInternal(10, 10, 250, 10, TileMap.INVALID_VEC2));
        // Given a point to walk from, the open end at 250 no longer suffices: the wall cuts the
        // straight line from (10, 10), and the bisection answers instead.
        Assert.InRange(map.SearchValidGridInternal(10, 10, 250, 10, new Vector2(10, 10)).x, 180, 199.999);
    }

    [Fact]
    public void A_joystick_push_into_a_block_right_next_to_the_unit_finds_nothing()
    {
        var map = Maps.FromData("""
            .#....
            .#....
            """);
        Assert.Equal(TileMap.INVALID_VEC2, map.SearchValidGridForJoystick(10, 10, 30, 10));
        // After a failed search lastForwardDesc is zero; a successful one leaves its result there,
        // as the next two assertions show.
        Assert.Equal(Vector2.zero, map.lastForwardDesc);
        Assert.Equal(new Vector2(10, 30), map.SearchValidGridForJoystick(10, 10, 10, 30));
        Assert.Equal(new Vector2(10, 30), map.lastForwardDesc);
    }

    [Fact]
    public void A_joystick_push_past_a_wall_stops_at_the_wall()
    {
        var map = Maps.FromData("""
            .......#..
            """);
        var r = map.SearchValidGridForJoystick(10, 10, 190, 10);
        // The wall is column 7 and starts at x = 140, so the stop is within the 20 pixels before
        // it.
        Assert.InRange(r.x, 120, 139.999);
        Assert.Equal(r, map.lastForwardDesc);
    }

    /// <summary>
    /// The unit stands in the blocked middle cell, pixels 20 to 39 on both axes. The targets lie
    /// right, left, below, above, diagonally, on the unit itself and at the map's corner.
    /// </summary>
    [Theory]
    [InlineData(30, 30, 50, 30)]
    [InlineData(30, 30, 10, 30)]
    [InlineData(30, 30, 30, 50)]
    [InlineData(30, 30, 30, 10)]
    [InlineData(30, 30, 55, 52)]
    [InlineData(30, 30, 30, 30)]
    [InlineData(21, 39, 0, 0)]
    public void A_unit_on_a_blocked_cell_gets_a_valid_point_next_to_it(float cx, float cy, float tx, float ty)
    {
        var map = Maps.FromData("""
            ...
            .#.
            ...
            """);
        var r = map.SearchValidNabor(new Vector2(cx, cy), new Vector2(tx, ty));
        Assert.NotEqual(TileMap.INVALID_VEC2, r);
        Assert.True(map.IsWalkablePositionPixel((int)r.x, (int)r.y), $"{r} is not walkable");
        Assert.InRange(Vector2.Distance(r, new Vector2(cx, cy)), 0, 30);
    }

    /// <summary>
    /// A neighbour to the left or above ends at pixel 19. Returning 20 would put the unit back in
    /// the blocked middle cell, which begins there.
    /// </summary>
    [Theory]
    [InlineData("###\n.##\n###", 19, 30)]
    [InlineData("#.#\n###\n###", 30, 19)]
    public void A_unit_beside_only_a_left_or_upper_neighbour_is_put_inside_that_cell(string grid, float x, float y)
    {
        var map = Maps.FromData(grid);
        var r = map.SearchValidNabor(new Vector2(30, 30), new Vector2(30, 30));
        Assert.Equal(new Vector2(x, y), r);
    }

    [Fact]
    public void A_unit_on_a_valid_cell_keeps_its_place_and_one_enclosed_finds_nothing()
    {
        var map = Maps.FromData("""
            ###
            ##.
            ###
            """);
        Assert.Equal(new Vector2(55, 25), map.SearchValidNabor(new Vector2(55, 25), new Vector2(0, 0)));
        var closed = Maps.FromData("""
            ###
            ###
            """);
        Assert.Equal(TileMap.INVALID_VEC2, closed.SearchValidNabor(new Vector2(30, 10), new Vector2(30, 90)));
    }

    [Theory]
    [InlineData(0, 0, 1, 0, 0f)]
    [InlineData(0, 0, 0, 1, 90f)]
    [InlineData(0, 0, 0, -1, -90f)]
    [InlineData(0, 0, -1, 0, 180f)]
    [InlineData(2, 2, 5, 5, 45f)]
    [InlineData(0, 0, -1, -1, -135f)]
    public void The_angle_is_in_degrees_negative_toward_smaller_y(float x1, float y1, float x2, float y2, float expected)
    {
        // The angle is that of the vector from the first point to the second: (2, 2) to (5, 5)
        // gives (3, 3), hence 45 degrees. The comparison is to four decimals.
        Assert.Equal(expected, TileMap.GetAngle(x1, y1, x2, y2), 4);
    }
}
