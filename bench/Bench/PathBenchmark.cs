/*
 * Times the tile map's searches on generated grids and prints one row of figures per grid or per
 * call. Run passes each grid to Compare, which sets GetPathInPixel against TextbookAStar on the
 * same queries, and then gives the random grid to Searches for the smaller calls. Both build their
 * map with Load and draw their queries with Pairs. Map calls take pixels while the baseline takes
 * cells of 20 pixels, so coordinates are divided by 20 on the way to it. Fixed seeds make the
 * grids and queries repeat from run to run.
 */
using Content.Build;
using Engine;
using Host.Map;
using Host.Resources;

namespace Bench;

/// <summary>The tile map's path search on three 256 × 256-cell maps, 1,000 seeded queries each, side by side with
/// a textbook A* (a binary heap from PriorityQueue, a dictionary of costs, 8 neighbours, octile distance, no merged
/// blocks, no string pulling); then the cost of one straight-walk test and of the walkable searches.</summary>
public sealed class PathBenchmark : IBenchmark
{
    const int Size = 256;
    /// <summary>
    /// Also the divisor that turns the time and bytes of a batch into figures per query, so each
    /// timed action has to make exactly this many calls.
    /// </summary>
    static readonly int Queries = Smoke.Pick(1000, 100);

    public string Name => "path";
    public string Description => "GetPathInPixel against a textbook A* on open, random and maze maps; searches per call";

    public void Run(TextWriter output)
    {
        new HeadlessRunner();
        output.WriteLine("µs per query; bytes allocated per query after warm-up by the search and by GetPathInPixel with its answer array");
        output.WriteLine($"{"map",-14}{"GetPathInPixel",16}{"textbook A*",14}{"ratio",10}{"search",10}{"answer",10}  found / refused");
        foreach (var (name, grid) in new[] { ("open ground", Open()), ("30% blocks", Random30()), ("maze", Maze()) })
            Compare(output, name, grid);
        output.WriteLine();
        Searches(output, Random30());
    }

    void Compare(TextWriter output, string name, string[] grid)
    {
        var map = Load(grid);
        // The baseline's grid is flat and row by row: cell (3, 2) sits at 2 * 256 + 3 = 515, the
        // index TextbookAStar computes.
        var walk = grid.SelectMany(row => row.Select(c => c != '#')).ToArray();
        var queries = Pairs(map, 42);

        int found = 0, refused = 0;
        foreach (var (s, e) in queries)
            if (map.GetPathInPixel(s.x, s.y, e.x, e.y) != null) found++;
            else refused++;

        // Only the allocation of this measurement is printed, so three rounds are enough; the
        // times in the row come from SideBySide.
        var search = Measure.Run(() =>
        {
            foreach (var (s, e) in queries) map.FindPathInPixel(s.x, s.y, e.x, e.y);
        }, rounds: 3);
        var (ours, textbook) = SideBySide(() =>
        {
            foreach (var (s, e) in queries) map.GetPathInPixel(s.x, s.y, e.x, e.y);
        }, () =>
        {
            foreach (var (s, e) in queries) TextbookAStar(walk, (s.x / 20, s.y / 20), (e.x / 20, e.y / 20));
        });
        // Both values are seconds per query, which Measure.Micro scales to µs when printing. The
        // printed ratio is baseline over search, so 4.0x means that GetPathInPixel took a quarter
        // of the textbook's time.
        double us = ours.MedianSeconds / Queries, baseUs = textbook.MedianSeconds / Queries;
        output.WriteLine($"{name,-14}{Measure.Micro(us),16}{Measure.Micro(baseUs),14}{baseUs / us,9:F1}x{search.AllocatedBytesPerRun / Queries,8} B{ours.AllocatedBytesPerRun / Queries,8} B  {found} / {refused}");
    }

    /// <summary>Rounds of the two taken in turn, so that a busy machine slows both alike; the median of each.</summary>
    static (Measure.Result, Measure.Result) SideBySide(Action a, Action b, int rounds = 5)
    {
        var ra = new List<Measure.Result>();
        var rb = new List<Measure.Result>();
        // Measure.Once does not warm up, so each action runs once untimed before the rounds that
        // count.
        a();
        b();
        for (int i = 0; i < Smoke.Rounds(rounds); i++)
        {
            ra.Add(Measure.Once(a));
            rb.Add(Measure.Once(b));
        }
        // Picks a whole round by its time, so the bytes belong to the same round as the seconds.
        // Of five rounds it is the third fastest; an even count would give the upper of the middle
        // two.
        static Measure.Result Median(List<Measure.Result> r) => r.OrderBy(x => x.MedianSeconds).ElementAt(r.Count / 2);
        return (Median(ra), Median(rb));
    }

    void Searches(TextWriter output, string[] grid)
    {
        var map = Load(grid);
        var queries = Pairs(map, 7);
        var random = new Random(7);
        var blocked = new List<(int x, int y)>();
        // Draws pixels until enough of them are not walkable. With about 30% of the cells blocked
        // that takes some 3.3 draws per hit; on a grid without blocks the loop would not end.
        while (blocked.Count < Queries)
        {
            int x = random.Next(Size * 20), y = random.Next(Size * 20);
            if (!map.IsWalkablePositionPixel(x, y)) blocked.Add((x, y));
        }
        output.WriteLine("on the 30% map, per call (1,000 calls, seeded):");
        Line(output, "TestWalkStraight", () =>
        {
            foreach (var (s, e) in queries) map.TestWalkStraight(s.x, s.y, e.x, e.y);
        });
        Line(output, "SearchValidGrid to a blocked cell, connected", () =>
        {
            for (int i = 0; i < Queries; i++) map.SearchValidGrid(queries[i].start.x, queries[i].start.y, blocked[i].x, blocked[i].y, false, true);
        });
        Line(output, "SearchValidGrid with the straight search first", () =>
        {
            for (int i = 0; i < Queries; i++) map.SearchValidGrid(queries[i].start.x, queries[i].start.y, blocked[i].x, blocked[i].y, true, true);
        });
        Line(output, "SearchValidGridForJoystick, 200 px pushes", () =>
        {
            // The target is not clamped to the map: a start at (5000, 60) asks for (5200, -60),
            // outside the 0 to 5119 pixel range.
            foreach (var (s, _) in queries) map.SearchValidGridForJoystick(s.x, s.y, s.x + 200, s.y - 120);
        });
        Line(output, "SearchValidNabor from a blocked cell", () =>
        {
            foreach (var (x, y) in blocked) map.SearchValidNabor(new Vector2(x, y), new Vector2(x + 35, y + 12));
        });
    }

    static void Line(TextWriter output, string what, Action thousandCalls)
    {
        var r = Measure.Run(thousandCalls, rounds: 7);
        output.WriteLine($"  {what,-48}{Measure.Micro(r.MedianSeconds / Queries),12}{r.AllocatedBytesPerRun / Queries,8} B");
    }

    /// <summary>The map as the content tool writes it and the scripts load it: islands and merged blocks.</summary>
    static TileMap Load(string[] grid)
    {
        var data = MapDataBuilder.Build("maps/bench/walk.txt", System.Text.Encoding.UTF8.GetBytes(string.Join("\n", grid)));
        var map = new SceneNode("map").AddComponent<TileMap>();
        map.SetTileData(Size * 20, Size * 20, 20, new ByteArray(data, null));
        return map;
    }

    /// <summary>Seeded start and goal pixels on walkable cells of one island, so that every query has a way.</summary>
    static List<((int x, int y) start, (int x, int y) end)> Pairs(TileMap map, int seed)
    {
        var random = new Random(seed);
        (int x, int y) Walkable()
        {
            while (true)
            {
                int x = random.Next(Size * 20), y = random.Next(Size * 20);
                if (map.IsWalkablePositionPixel(x, y)) return (x, y);
            }
        }
        var pairs = new List<((int, int), (int, int))>();
        while (pairs.Count < Queries)
        {
            var s = Walkable();
            var e = Walkable();
            // The tiles are indexed row first, so y comes before x. When the islands differ both
            // pixels are dropped and drawn again, which keeps start and goal equally random.
            if (map.tiles![s.y / 20, s.x / 20].islandIdx == map.tiles[e.y / 20, e.x / 20].islandIdx) pairs.Add((s, e));
        }
        return pairs;
    }

    static string[] Open() => Enumerable.Repeat(new string('.', Size), Size).ToArray();

    /// <summary>
    /// The seed is set on each call, so the grid given to Compare and the one given to Searches are
    /// identical.
    /// </summary>
    static string[] Random30()
    {
        var random = new Random(30);
        return Enumerable.Range(0, Size).Select(_ => new string(Enumerable.Range(0, Size).Select(_ => random.NextDouble() < 0.3 ? '#' : '.').ToArray())).ToArray();
    }

    /// <summary>Corridors three cells wide between one-cell walls: a random spanning maze of 64 × 64 rooms with a
    /// tenth of the remaining walls knocked out, so that there are loops.</summary>
    static string[] Maze()
    {
        const int rooms = Size / 4;
        var cells = new char[Size, Size];
        // Room rx covers columns rx * 4 to rx * 4 + 2 and owns the wall column after them: room 1
        // has cells 4 to 6 and wall 7. Rows work the same way.
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++) cells[y, x] = x % 4 == 3 || y % 4 == 3 ? '#' : '.';
        // Clears the right wall of a room when dx is not 0, otherwise its lower wall; the sign is
        // ignored. Open(2, 1, 1, 0) clears column 11 in rows 4 to 6.
        void Open(int rx, int ry, int dx, int dy)
        {
            for (int i = 0; i < 3; i++)
                if (dx != 0) cells[ry * 4 + i, rx * 4 + 3] = '.';
                else cells[ry * 4 + 3, rx * 4 + i] = '.';
        }
        var random = new Random(64);
        var seen = new bool[rooms, rooms];
        var stack = new Stack<(int, int)>([(0, 0)]);
        seen[0, 0] = true;
        (int dx, int dy)[] steps = [(1, 0), (-1, 0), (0, 1), (0, -1)];
        // Depth-first carving: a room stays on the stack until it has no unseen neighbour, then
        // the walk backs up to the room before it. Each room is pushed once, so the 4,096 rooms
        // end up joined by 4,095 openings, without loops so far.
        while (stack.TryPeek(out var room))
        {
            var (rx, ry) = room;
            var next = steps.Where(s => rx + s.dx is >= 0 and < rooms && ry + s.dy is >= 0 and < rooms && !seen[ry + s.dy, rx + s.dx]).ToArray();
            if (next.Length == 0)
            {
                stack.Pop();
                continue;
            }
            var (dx, dy) = next[random.Next(next.Length)];
            // A step left or up crosses a wall that belongs to the neighbour, so that room is
            // passed instead: going from room 5 to room 4 opens the right wall of 4.
            Open(dx < 0 || dy < 0 ? rx + dx : rx, dx < 0 || dy < 0 ? ry + dy : ry, dx, dy);
            seen[ry + dy, rx + dx] = true;
            stack.Push((rx + dx, ry + dy));
        }
        // Stopping one short of the last row and column keeps the outer right and bottom walls
        // closed. Opening a wall that is already open changes nothing.
        for (int ry = 0; ry < rooms - 1; ry++)
            for (int rx = 0; rx < rooms - 1; rx++)
            {
                if (random.NextDouble() < 0.1) Open(rx, ry, 1, 0);
                if (random.NextDouble() < 0.1) Open(rx, ry, 0, 1);
            }
        return Enumerable.Range(0, Size).Select(y => new string(Enumerable.Range(0, Size).Select(x => cells[y, x]).ToArray())).ToArray();
    }

    /// <summary>The baseline: cells as (column, row) keys, costs 10 and 14, octile distance as the estimate.</summary>
    static List<(int x, int y)>? TextbookAStar(bool[] walk, (int x, int y) start, (int x, int y) goal)
    {
        // Cost of the shortest way on an empty grid: for offsets 5 and 2 it is 50 + 8 = 58, the
        // same as two diagonal steps at 14 and three straight ones at 10. It never exceeds the
        // real cost, so the path found is a cheapest one.
        static int Octile((int x, int y) a, (int x, int y) b)
        {
            int dx = Math.Abs(a.x - b.x), dy = Math.Abs(a.y - b.y);
            return 10 * Math.Max(dx, dy) + 4 * Math.Min(dx, dy);
        }
        var open = new PriorityQueue<(int x, int y), int>();
        var cost = new Dictionary<(int x, int y), int> { [start] = 0 };
        var from = new Dictionary<(int x, int y), (int x, int y)>();
        open.Enqueue(start, Octile(start, goal));
        while (open.TryDequeue(out var c, out int priority))
        {
            if (c == goal)
            {
                // The start has no entry in from, because its cost of 0 cannot be undercut, so the
                // walk back ends there. A start equal to the goal gives a path of one cell.
                var path = new List<(int, int)> { c };
                while (from.TryGetValue(c, out c)) path.Add(c);
                path.Reverse();
                return path;
            }
            int g = cost[c];
            // PriorityQueue cannot lower a priority, so a cheaper way enqueues the cell again and
            // the old entry is skipped here. A cell with estimate 30 first reached at 24 and then
            // at 20 has entries 54 and 50; when 54 comes out, 54 > 20 + 30 discards it.
            if (priority > g + Octile(c, goal)) continue;
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    var n = (x: c.x + dx, y: c.y + dy);
                    if ((dx == 0 && dy == 0) || n.x < 0 || n.y < 0 || n.x >= Size || n.y >= Size || !walk[n.y * Size + n.x]) continue;
                    int ng = g + (dx != 0 && dy != 0 ? 14 : 10);
                    if (cost.TryGetValue(n, out int old) && old <= ng) continue;
                    cost[n] = ng;
                    from[n] = c;
                    open.Enqueue(n, ng + Octile(n, goal));
                }
        }
        return null;
    }
}
