// Saving and loading game state: a structure of 20,000 records through JSON and back.
function run(rounds) {
    var items = [];
    for (var i = 0; i < 20000; i++) items.push({ id: i, name: 'item' + i, level: i % 60, tags: ['a', 'b', 'c'], pos: { x: i * 1.5, y: -i } });
    var n = 0;
    for (var r = 0; r < rounds; r++) {
        var text = JSON.stringify({ version: 3, items: items });
        n += JSON.parse(text).items.length + text.length % 7;
    }
    return n;
}
