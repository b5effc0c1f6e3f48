using System.Globalization;
using System.Text;
using VARNE.Storage;

// Prints a save file (the storage's numbered files or a package's own file) as an indented tree.
// Exit codes: 0 the whole tree was printed, 1 the file could not be read or shown (or the tree is longer
// than the limit, after which the output stops), 2 a bad command line.
const long DefaultMaxChars = 64L * 1024 * 1024;
const string Usage = "usage: StorageDump [--max-chars N] FILE   (prints at most N characters, 67108864 unless set)";

long maxChars = DefaultMaxChars;
string? path = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] is "-h" or "--help")
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }
    if (args[i] == "--max-chars")
    {
        if (i + 1 >= args.Length || !long.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out maxChars) || maxChars < 1)
        {
            Console.Error.WriteLine("StorageDump: --max-chars needs a whole number of at least 1.");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        continue;
    }
    if (path != null)
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }
    path = args[i];
}
if (path == null)
{
    Console.Error.WriteLine(Usage);
    return 2;
}

byte[] bytes;
try
{
    bytes = File.ReadAllBytes(path);
}
catch (Exception e)
{
    Console.Error.WriteLine("StorageDump: cannot read " + path + ": " + e.Message);
    return 1;
}

try
{
    object? tree = Storage.DecodeTree(bytes);
    using var output = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false), 64 * 1024) { NewLine = "\n" };
    if (!StorageTreeText.Write(output, tree, maxChars))
    {
        output.Flush();
        Console.Error.WriteLine("StorageDump: the tree of " + path + " is longer than " + maxChars
            + " characters; the output stops there (--max-chars sets another limit).");
        return 1;
    }
    return 0;
}
catch (InvalidDataException e)
{
    Console.Error.WriteLine("StorageDump: " + path + " is not a readable save file: " + e.Message);
    return 1;
}
catch (Exception e)
{
    // Whatever else goes wrong (no memory left, a closed output) is told, not thrown at the user.
    Console.Error.WriteLine("StorageDump: cannot show " + path + ": " + e.GetType().Name + ": " + e.Message);
    return 1;
}
