// The game's entry: started by the host once the script bundles are loaded.
import { start } from "./game/main";

start();
