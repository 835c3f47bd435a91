// Proves the chain from the host to the scripts: a module, a host class and a host timer calling back.
var ticks = 0;

exports.start = function () {
    console.log('scripts started');
    new Game.Timer('ready', 100, 3, function (timer) {
        ticks++;
        if (ticks === 3) console.log('game ready');
    });
};
