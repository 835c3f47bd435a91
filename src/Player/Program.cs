/*
 * Starts the player, runs it and reports the outcome as an exit code: 0 after a normal stop or
 * help, 1 when the loop throws, 2 for bad options or an unknown scene. Options are applied before
 * the first scene loads, and the loop then runs with or without a window.
 */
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
if (options.help)
{
    Console.WriteLine(PlayerOptions.Usage);
    return 0;
}

// Created before the engine is set up so that setup messages are logged too.
using var log = new LogWriter(options.logFile);
MainLoop.Reset(new SystemClock());
if (options.dataFolder != null) Application.persistentDataPath = options.dataFolder;
if (options.shippedFolder != null) Application.streamingAssetsPath = options.shippedFolder;
if (options.remoteUrl != null)
{
    game.Config.remoteResUrl = options.remoteUrl;
    Host.Resources.AssetCaching.ResetRemoteRoot();
}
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
    // Runs after a failed loop as well, before the process returns 1.
    MainLoop.SendApplicationQuit();
}
Debug.Log($"player: stopped after {frames} frames");
return 0;

static void StopOnSignal(PosixSignalContext context)
{
    // Cancelling the default action keeps the process alive long enough to stop in order.
    context.Cancel = true;
    // Signal handlers run on another thread, so the quit is posted to the main one.
    MainThread.Post(Application.Quit);
}
