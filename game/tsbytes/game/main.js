// The demo's own screen, built through the script API: a title, a picture and a button that asks a question
// through the host's message box. A host timer then says the game is ready.
var ui = require('game/ui');

var ticks = 0;

exports.start = function () {
    console.log('scripts started');
    var screen = ui.canvas('DemoScreen', 20);
    ui.image(screen, 'panel', 0, 0, 560, 300, new Engine.Color(0.12, 0.14, 0.22, 0.92));
    ui.text(screen, 'title', 0, 90, 520, 60, '脚本界面 Script screen', 36);
    ui.image(screen, 'picture', -170, -20, 80, 80, new Engine.Color(0.95, 0.7, 0.15, 1));
    var button = ui.image(screen, 'button', 80, -20, 220, 70, new Engine.Color(0.24, 0.55, 0.24, 1));
    ui.text(button.node, 'label', 0, 0, 220, 70, '点我 Press', 28);
    Game.UIClickListener.Get(button.node).onClick = function () {
        console.log('button pressed');
        Game.FixedMessageBox.Show('你好！Hello from the script.', function (confirmed) {
            console.log('message box answered: ' + confirmed);
        });
    };

    new Game.Timer('ready', 100, 3, function () {
        ticks++;
        if (ticks === 3) console.log('game ready');
    });
};
