using System.Runtime.InteropServices;
using Engine;
using Engine.Raylib;
using Host.Boot;
using Player;

PlayerOptions options;
try
{
    options = PlayerOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"player: {e.Message}");
    Console.Error.WriteLine("Try 'player --help'.");
    return 2;
}
try
{
    if (options.scriptMachine != null) Vyn.Native.jvm_select_machine(options.scriptMachine);
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine($"player: {e.Message}");
    return 2;
}
string machine = Vyn.Native.jvm_machine_name();
if (options.help)
{
    Console.WriteLine(PlayerOptions.Usage);
    Console.WriteLine();
    Console.WriteLine($"Script machine of this run: {machine}");
    return 0;
}
Vyn.Native.jvm_set_time_limit(options.scriptTimeLimit);
if (options.inspectPort != 0)
{
    if (!machine.StartsWith("V8", StringComparison.Ordinal))
    {
        Console.Error.WriteLine($"player: --inspect needs the V8 script machine; this run has {machine}");
        return 2;
    }
    try
    {
        Vyn.Native.jvm_set_inspector_port(options.inspectPort);
    }
    catch (InvalidOperationException e)
    {
        Console.Error.WriteLine($"player: --inspect: {e.Message}");
        return 2;
    }
    Console.WriteLine($"script debugger: attach Chrome DevTools or VS Code to 127.0.0.1:{options.inspectPort} once the scripts start");
}

using var log = new LogWriter(options.logFile);
MainLoop.Reset(new SystemClock());
if (options.dataFolder != null) Application.persistentDataPath = options.dataFolder;
if (options.shippedFolder != null) Application.streamingAssetsPath = options.shippedFolder;
if (options.remoteUrl != null)
{
    game.Config.remoteResUrl = options.remoteUrl;
    Host.Resources.AssetCaching.ResetRemoteRoot();
}
if (options.cameraFile != null) CameraTexture.source = options.cameraFile;
LiveUpdate.polling = options.dev;
Directory.CreateDirectory(Application.persistentDataPath);
Screen.SetSize(options.width, options.height);

// A polite stop from outside (Ctrl+C, kill) ends the loop like a quit request, so the quit notifications run.
using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopOnSignal);
using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopOnSignal);

Scenes.Register();
var first = options.scene ?? Scenes.First;
if (!SceneControl.HasScene(first))
{
    Console.Error.WriteLine($"player: no scene named '{first}'");
    return 2;
}
SceneControl.LoadSceneNow(first);

int frames;
try
{
    frames = options.headless
        ? RealtimeLoop.Run(options.frames)
        : GameWindow.Run(options.width, options.height, game.Config.productName, options.frames);
}
catch (Exception e)
{
    Debug.LogException(e);
    return 1;
}
finally
{
    MainLoop.SendApplicationQuit();
}
Debug.Log($"player: stopped after {frames} frames");
return 0;

static void StopOnSignal(PosixSignalContext context)
{
    context.Cancel = true;
    MainThread.Post(Application.Quit);
}
