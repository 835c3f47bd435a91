using Engine;
using Host.Map;

namespace Host.Tests.Map;

/// <summary>What any correct answer of the path search must satisfy, checked apart from the search itself: the
/// path ends at the exact goal, every point's cell is walkable, every leg from the start on passes only walkable
/// cells, and there is a path exactly when start and goal are on one island.</summary>
static class PathRules
{
    /// <summary>Start and goal pairs of walkable cells (all of them, or a seeded sample), at pixels inside their
    /// cells, on the grid built from map data (with islands and merged blocks) and built by Init (without).</summary>
    public static void CheckAllPairs(string grid, int pairs = int.MaxValue, int seed = 0)
    {
        var lines = Maps.Lines(grid);
        var open = new List<(int x, int y)>();
        for (int y = 0; y < lines.Length; y++)
            for (int x = 0; x < lines[y].Length; x++)
                if (lines[y][x] != '#') open.Add((x, y));
        var island = Islands(lines);
        var all = open.SelectMany(a => open.Select(b => (a, b))).ToList();
        var random = new Random(seed);
        var chosen = pairs >= all.Count ? all : all.OrderBy(_ => random.Next()).Take(pairs).ToList();
        foreach (var map in new[] { Maps.FromData(grid), Maps.FromInit(grid) })
        {
            foreach (var (a, b) in chosen)
            {
                var start = (a.x * 20 + 3 + (a.y * 7) % 15, a.y * 20 + 17 - (a.x * 5) % 15);
                var goal = (b.x * 20 + 11, b.y * 20 + 4);
                var path = map.GetPathInPixel(start.Item1, start.Item2, goal.Item1, goal.Item2);
                string what = $"from {start} to {goal} on\n{grid}";
                if (island[a.y, a.x] != island[b.y, b.x])
                {
                    Assert.True(path == null, "a path between islands " + what);
                    continue;
                }
                Assert.True(path != null, "no path " + what);
                AssertWalkable(map, start, goal, path);
            }
        }
    }

    public static void AssertWalkable(TileMap map, (int x, int y) start, (int x, int y) goal, Vector2[] path)
    {
        Assert.NotEmpty(path);
        Assert.Equal(new Vector2(goal.x, goal.y), path[^1]);
        var from = start;
        foreach (var p in path)
        {
            var to = ((int)p.x, (int)p.y);
            Assert.True(map.IsWalkablePositionPixel(to.Item1, to.Item2), $"point {p} on a blocked cell");
            AssertLeg(map, from, to);
            from = to;
        }
    }

    /// <summary>A leg runs between the centres of its end cells; along its longer axis, the cell it is over at the
    /// middle of every row (or column) it crosses must be walkable.</summary>
    static void AssertLeg(TileMap map, (int x, int y) from, (int x, int y) to)
    {
        int ax = from.x / 20, ay = from.y / 20, bx = to.x / 20, by = to.y / 20;
        double x1 = ax * 20 + 10, y1 = ay * 20 + 10, x2 = bx * 20 + 10, y2 = by * 20 + 10;
        int steps = Math.Max(Math.Abs(bx - ax), Math.Abs(by - ay));
        bool steep = Math.Abs(by - ay) > Math.Abs(bx - ax);
        for (int i = 1; i <= steps; i++)
        {
            int x, y;
            if (steep)
            {
                y = ay + Math.Sign(by - ay) * i;
                double at = y * 20 + 10;
                x = (int)Math.Round(x1 + (x2 - x1) * (at - y1) / (y2 - y1), MidpointRounding.AwayFromZero) / 20;
            }
            else
            {
                x = ax + Math.Sign(bx - ax) * i;
                double at = x * 20 + 10;
                y = (int)Math.Round(y1 + (y2 - y1) * (at - x1) / (x2 - x1), MidpointRounding.AwayFromZero) / 20;
            }
            Assert.True(map.IsValidGrid(x, y), $"the leg {from} to {to} passes the blocked cell ({x}, {y})");
        }
    }

    /// <summary>Walkable cells joined at sides and corners, by a flood of its own.</summary>
    static int[,] Islands(string[] lines)
    {
        int rows = lines.Length, columns = lines[0].Length, next = 0;
        var island = new int[rows, columns];
        for (int sy = 0; sy < rows; sy++)
            for (int sx = 0; sx < columns; sx++)
            {
                if (lines[sy][sx] == '#' || island[sy, sx] != 0) continue;
                island[sy, sx] = ++next;
                var todo = new Queue<(int, int)>([(sx, sy)]);
                while (todo.TryDequeue(out var c))
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int x = c.Item1 + dx, y = c.Item2 + dy;
                            if (x < 0 || y < 0 || x >= columns || y >= rows || lines[y][x] == '#' || island[y, x] != 0) continue;
                            island[y, x] = next;
                            todo.Enqueue((x, y));
                        }
            }
        return island;
    }
}
