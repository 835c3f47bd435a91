/*
 * Starts the player, runs it and turns the outcome into an exit code. Options, script machine,
 * display, folders and files are checked first, then the engine's settings are applied, the first
 * scene is loaded and one of three loops runs: replay, headless or window. Exit code 2 stands for
 * a refused option or a missing display, and 1 for a folder or file that cannot be written, a run
 * that threw or a boot that was given up. The order matters, since later steps use the machine,
 * seed and clock chosen earlier.
 */
using System.Runtime.InteropServices;
using Engine;
using Engine.Raylib;
using Engine.Replay;
using Host.Boot;
using Player;

string command = PlayerOptions.Command;
PlayerOptions options;
try
{
    options = PlayerOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"{command}: {e.Message}");
    Console.Error.WriteLine($"Try '{command} --help'.");
    return 2;
}
try
{
    if (options.scriptMachine != null) Vyn.Native.jvm_select_machine(options.scriptMachine);
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine($"{command}: {e.Message}");
    return 2;
}
// Read after the selection above, so it names the machine this run uses. The help, the --inspect
// check and the recording all rely on it.
string machine = Vyn.Native.jvm_machine_name();
// Answered before the display and folder checks, so the help also works where the game could not
// run.
if (options.help)
{
    Console.WriteLine(PlayerOptions.Usage);
    Console.WriteLine();
    Console.WriteLine($"Script machine of this run: {machine}");
    return 0;
}
if (options.inspectPort != 0 && !machine.StartsWith("V8", StringComparison.Ordinal))
{
    Console.Error.WriteLine($"{command}: --inspect needs the V8 script machine; this run has {machine}");
    return 2;
}
// Checked before anything starts: raylib crashes without a display, and a boot on a folder it cannot write
// would start itself again for ever.
if (!options.headless && DisplayCheck.Problem() is { } noDisplay)
{
    Console.Error.WriteLine($"{command}: no window can open: {noDisplay}.");
    Console.Error.WriteLine($"Run with --headless, or on a virtual display: xvfb-run -a {command}");
    return 2;
}
var dataFolder = Path.GetFullPath(options.dataFolder ?? Application.persistentDataPath);
if (WritablePath.FolderProblem(dataFolder) is { } unwritable)
{
    Console.Error.WriteLine($"{command}: the data folder {dataFolder} cannot be written: {unwritable}. Choose another with --data DIR.");
    return 1;
}
// Opened before --check returns, so a check also finds a log file that cannot be written.
LogWriter log;
try
{
    log = new LogWriter(options.logFile);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"{command}: the log file {options.logFile} cannot be written: {WritablePath.FileReason(options.logFile!, e)}");
    return 1;
}
// Declared before the recorder, so it is disposed after it: using variables are released in
// reverse order, on early returns as well.
using var _ = log;
SessionReplay? replay = null;
if (options.replayFile != null)
{
    try
    {
        var recording = SessionRecording.Load(options.replayFile);
        replay = new SessionReplay(recording);
        Vyn.Native.jvm_set_random_seed(recording.seed);
        // A different machine is only logged and the replay goes on; a recording with an empty
        // machine name skips the comparison.
        if (recording.machine.Length > 0 && recording.machine != machine)
            Debug.Log($"player: the session was recorded on {recording.machine}; it replays on {machine}");
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
    {
        Console.Error.WriteLine($"{command}: --replay: {e.Message}");
        return 2;
    }
}
if (options.recordFile != null && Host.Resources.FileKind.Of(options.recordFile) is not (Host.Resources.FileKind.Kind.Missing or Host.Resources.FileKind.Kind.Regular))
{
    Console.Error.WriteLine($"{command}: --record: {options.recordFile} is not a regular file; a recording replaces only a regular file");
    return 2;
}
// Placed before the recorder is created, so a check with --record leaves the target file
// untouched.
if (options.check) return 0;
SessionRecorder? recorder = null;
if (options.recordFile != null)
{
    // The upper bound is exclusive, so the seed lies between 1 and int.MaxValue - 1. The recorder
    // and the script machine get the same number, which lets a replay set it again.
    int seed = Random.Shared.Next(1, int.MaxValue);
    try
    {
        Directory.CreateDirectory(Path.GetDirectoryName(options.recordFile)!);
        recorder = new SessionRecorder(options.recordFile, seed, machine);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"{command}: the recording {options.recordFile} cannot be written: {WritablePath.FileReason(options.recordFile, e)}");
        return 1;
    }
    Vyn.Native.jvm_set_random_seed(seed);
}
using var __ = recorder;
Vyn.Native.jvm_set_time_limit(options.scriptTimeLimit);
if (options.inspectPort != 0)
{
    try
    {
        Vyn.Native.jvm_set_inspector_port(options.inspectPort);
    }
    catch (InvalidOperationException e)
    {
        Console.Error.WriteLine($"{command}: --inspect: {e.Message}");
        return 2;
    }
    Console.WriteLine($"script debugger: attach Chrome DevTools or VS Code to 127.0.0.1:{options.inspectPort} once the scripts start");
}

// At most one of recorder and replay exists, as Parse refuses both together; a plain run gets the
// system clock.
MainLoop.Reset(recorder?.clock ?? replay?.clock ?? (IClock)new SystemClock());
Application.persistentDataPath = dataFolder;
if (options.shippedFolder != null) Application.streamingAssetsPath = options.shippedFolder;
if (options.remoteUrl != null)
{
    game.Config.remoteResUrl = options.remoteUrl;
    // Must follow the new URL, as the remote root is reset for it.
    Host.Resources.AssetCaching.ResetRemoteRoot();
}
if (options.cameraFile != null) CameraTexture.source = options.cameraFile;
LiveUpdate.polling = options.dev;
Screen.SetSize(options.width, options.height);

// A polite stop from outside (Ctrl+C, kill) ends the loop like a quit request, so the quit notifications run.
using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopOnSignal);
using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopOnSignal);

Scenes.Register();
var first = options.scene ?? Scenes.First;
if (!SceneControl.HasScene(first))
{
    Console.Error.WriteLine($"{command}: no scene named '{first}'");
    return 2;
}
SceneControl.LoadSceneNow(first);

int frames;
try
{
    // The replay is tested first because --replay also sets headless and would otherwise end up in
    // the realtime loop.
    frames = replay != null ? replay.Run(options.frames)
        : options.headless ? RealtimeLoop.Run(options.frames)
        : GameWindow.Run(options.width, options.height, game.Config.productName, options.frames, recorder);
}
catch (Exception e)
{
    Debug.LogException(e);
    return 1;
}
finally
{
    // Runs after a failed loop too: the return in the catch block waits for it, so the quit
    // notifications are sent either way.
    MainLoop.SendApplicationQuit();
}
Debug.Log($"player: stopped after {frames} frames");
if (recorder != null) Debug.Log($"player: recorded {recorder.frames} frames to {options.recordFile}");
if (replay != null) Debug.Log($"player: replayed {frames} frames of {options.replayFile} ({replay.heldFrames} held for the boot)");
// The loop ends normally in this case, so the flag is what turns the run into a failure for the
// caller.
if (root.abandoned)
{
    Console.Error.WriteLine($"{command}: the boot was given up at its question; the game did not start");
    return 1;
}
return 0;

static void StopOnSignal(PosixSignalContext context)
{
    // Cancelling the default action keeps the process alive. The handler does not run on the main
    // thread, so the quit is posted there and the loop can end by itself.
    context.Cancel = true;
    MainThread.Post(Application.Quit);
}
