const string usage = """
    usage: content <command> [options]

    Builds the game's shipped files and remote folder from a content folder, and serves the remote folder.
    No command is available yet in this build.
    """;

if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine(usage);
    return args.Length == 0 ? 2 : 0;
}
Console.Error.WriteLine($"content: unknown command '{args[0]}'");
return 2;
