/*
 * Finds the repository root, generates everything in memory, and only then touches the disk, so a
 * bad list throws before any file changes.
 */
using BindGen;

// Writes the script bindings and declarations from the registration list; run from anywhere in the repository.
string root = FindRoot();
var gen = new Generator(File.ReadAllText(Path.Combine(root, Generator.ListFile)));
var files = gen.Generate();
int written = 0;
foreach (var (rel, text) in files)
{
    string path = Path.Combine(root, rel);
    // Unchanged files are left alone, which keeps their timestamps and makes the written count
    // meaningful.
    if (File.Exists(path) && File.ReadAllText(path) == text) continue;
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllText(path, text);
    written++;
}
// Runs after the writing loop, which ensures that the directory being scanned exists.
foreach (var stale in Generator.StaleWraps(root, files))
{
    File.Delete(stale);
    Console.WriteLine("removed " + Path.GetRelativePath(root, stale));
}
foreach (var note in gen.notes) Console.Error.WriteLine("note: " + note);
Console.WriteLine($"{files.Count} files, {written} changed");

static string FindRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "GameHost.slnx"))) return dir.FullName;
    }
    throw new DirectoryNotFoundException("run inside the repository: GameHost.slnx was not found");
}
