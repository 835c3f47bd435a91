/*
 * Hands the arguments after the first to the command that the first one names and returns its
 * result as the exit code, turning expected exceptions into a message on standard error.
 */
using Content.Build;
using Content.Serve;
using Content.Watch;

const string usage = """
    usage: content <command> [options]

    Builds the game's shipped files and remote folder from a content folder, and serves the remote folder.

    commands:
      build DIR     build the shipped files and the remote folder from the content folder DIR
      serve DIR     serve a remote folder over HTTP on 127.0.0.1, with injectable faults
      watch DIR     publish the content folder DIR again as a new version whenever it changes

    'content <command> --help' tells more.
    """;

// Looks at the first argument alone, so 'build --help' still reaches the build command with
// "--help" as its argument.
if (args.Length == 0 || args[0] is "-h" or "--help")
{
    (args.Length == 0 ? Console.Error : Console.Out).WriteLine(usage);
    return args.Length == 0 ? 2 : 0;
}
try
{
    return args[0] switch
    {
        "build" => BuildCommand.Run(args[1..]),
        "serve" => ServeCommand.Run(args[1..]),
        "watch" => WatchCommand.Run(args[1..]),
        _ => throw new ArgumentException($"unknown command '{args[0]}'"),
    };
}
catch (ArgumentException e)
{
    // An ArgumentException from inside a command lands here too and exits with 2, like a missing
    // command.
    Console.Error.WriteLine($"content: {e.Message}");
    Console.Error.WriteLine("Try 'content --help'.");
    return 2;
}
catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException
    or System.Security.Cryptography.CryptographicException)
{
    // Failed work exits with 1, so a calling script can tell it from a wrong call.
    Console.Error.WriteLine($"content: {e.Message}");
    return 1;
}
