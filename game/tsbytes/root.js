// The game's entry: started by the host once the script bundles are loaded.
var main = require('game/main');
main.start();
