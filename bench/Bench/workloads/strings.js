// Building texts: chat lines, rich-text markup, keys, by concatenation and by joining pieces.
function run(rounds) {
    var total = 0;
    for (var r = 0; r < rounds; r++) {
        var s = '';
        for (var i = 0; i < 200000; i++) s += '<color=#ff' + (i % 100) + '>' + i + '</color>';
        var parts = [];
        for (var j = 0; j < 200000; j++) parts.push('key_' + j + '_' + (j * 7 % 13));
        total += s.length + parts.join(',').length + s.indexOf('199999');
    }
    return total;
}
