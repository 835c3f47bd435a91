// A* over a 256 x 256 grid with walls, corner to corner, with a binary heap: the path finding a game script runs.
function run(rounds) {
    var W = 256, H = 256, N = W * H;
    var wall = new Uint8Array(N);
    var seed = 7;
    // The fixed seed gives the same walls on every run. The product can pass 2^53 and be rounded
    // as a double, so switching to integer multiplication would change the grid.
    function rnd() { seed = (seed * 1103515245 + 12345) & 0x7fffffff; return seed / 0x7fffffff; }
    for (var i = 0; i < N; i++) wall[i] = rnd() < 0.25 ? 1 : 0;
    // Start and goal are kept open whatever the generator drew.
    wall[0] = 0; wall[N - 1] = 0;
    var total = 0;
    for (var r = 0; r < rounds; r++) {
        var g = new Float64Array(N).fill(Infinity), closed = new Uint8Array(N), from = new Int32Array(N).fill(-1);
        var heap = [], goal = N - 1;
        // Steps left if no wall were in the way, 510 from the start. It never exceeds the true
        // remainder, so the first time the goal is popped its path is shortest.
        function h(i) { var x = i % W, y = (i / W) | 0; return Math.abs(W - 1 - x) + Math.abs(H - 1 - y); }
        function push(node) {
            heap.push(node);
            var k = heap.length - 1;
            while (k > 0) { var p = (k - 1) >> 1; if (heap[p].f <= heap[k].f) break; var t = heap[p]; heap[p] = heap[k]; heap[k] = t; k = p; }
        }
        function pop() {
            // With a single entry, top and last are the same node and nothing is left to sift
            // down.
            var top = heap[0], last = heap.pop();
            if (heap.length > 0) {
                heap[0] = last;
                var k = 0;
                for (;;) {
                    var l = 2 * k + 1, rr = l + 1, m = k;
                    if (l < heap.length && heap[l].f < heap[m].f) m = l;
                    if (rr < heap.length && heap[rr].f < heap[m].f) m = rr;
                    if (m === k) break;
                    var t = heap[m]; heap[m] = heap[k]; heap[k] = t; k = m;
                }
            }
            return top;
        }
        g[0] = 0;
        push({ i: 0, f: h(0) });
        var found = 0;
        while (heap.length > 0) {
            var cur = pop();
            // A cell is pushed again whenever a shorter way to it turns up, so outdated copies are
            // dropped here.
            if (closed[cur.i]) continue;
            closed[cur.i] = 1;
            if (cur.i === goal) { found = 1; break; }
            var x = cur.i % W, y = (cur.i / W) | 0;
            for (var d = 0; d < 4; d++) {
                var nx = x + (d === 0 ? 1 : d === 1 ? -1 : 0), ny = y + (d === 2 ? 1 : d === 3 ? -1 : 0);
                if (nx < 0 || ny < 0 || nx >= W || ny >= H) continue;
                var n = ny * W + nx;
                if (wall[n] || closed[n]) continue;
                var ng = g[cur.i] + 1;
                if (ng < g[n]) { g[n] = ng; from[n] = cur.i; push({ i: n, f: ng + h(n) }); }
            }
        }
        var len = 0;
        // Counts cells, both ends included, back to the start, whose from stays -1; an unreachable
        // goal adds 0.
        for (var at = goal; found && at !== -1; at = from[at]) len++;
        total += len;
    }
    return total;
}
