// Many small short-lived objects, as a game's per-frame logic makes them: vectors, events, list nodes.
function run(rounds) {
    var sum = 0;
    for (var r = 0; r < rounds; r++) {
        var head = null;
        for (var i = 0; i < 1000000; i++) {
            var v = { x: i, y: i * 2, next: head };
            head = (i & 1023) === 0 ? null : v;
            sum += v.x - v.y / 2;
        }
    }
    return sum;
}
